namespace Tallora.Toolkit.Scene;

/// <summary>
/// Thrown by <see cref="Element.Copy"/> when a listener in the template refers into the template
/// through something the copy cannot point at itself (a captured collection or object holding the
/// template's elements): the copy would act on the template, so it is refused.
/// </summary>
public sealed class TemplateCopyException(string message) : InvalidOperationException(message);

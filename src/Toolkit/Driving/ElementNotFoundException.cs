namespace Tallora.Toolkit.Driving;

/// <summary>A path that leads to no element; the message names the children that do exist where it broke off.</summary>
public sealed class ElementNotFoundException(string message) : Exception(message);

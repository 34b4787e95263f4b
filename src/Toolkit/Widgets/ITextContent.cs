namespace Tallora.Toolkit.Widgets;

/// <summary>A widget that shows one text (a label, a field, a dropdown's caption); scripts and tests read it.</summary>
public interface ITextContent
{
    /// <summary>The text shown.</summary>
    string Text { get; }
}

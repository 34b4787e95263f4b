namespace Tallora.Toolkit.Input;

/// <summary>The system clipboard (plain text).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, empty when it holds none.</summary>
    string GetText();

    /// <summary>Puts text on the clipboard.</summary>
    void SetText(string text);
}

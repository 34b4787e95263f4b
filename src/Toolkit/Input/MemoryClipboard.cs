namespace Tallora.Toolkit.Input;

/// <summary>A clipboard kept in memory, for the headless host.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    /// <inheritdoc />
    public string GetText() => _text;

    /// <inheritdoc />
    public void SetText(string text) => _text = text;
}

using System.Runtime.InteropServices;
using Tallora.Toolkit.Input;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>The system clipboard through Raylib (needs an open window).</summary>
public sealed unsafe class RaylibClipboard : IClipboard
{
    /// <inheritdoc />
    public string GetText()
    {
        sbyte* text = RL.GetClipboardText();
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <inheritdoc />
    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}

using System.Numerics;
using System.Text;
using Raylib_cs;
using Tallora.Toolkit.Input;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>Reads Raylib's keyboard and mouse state into an <see cref="InputFrame"/>.</summary>
internal static class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.KeypadEnter),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>Fills <paramref name="frame"/> from the window; the pointer is mapped into canvas units.</summary>
    public static void Poll(InputFrame frame, in Matrix3x2 windowToCanvas)
    {
        frame.Pointer = Vector2.Transform(RL.GetMousePosition(), windowToCanvas);
        frame.PointerDown = RL.IsMouseButtonDown(MouseButton.Left);
        frame.Wheel += RL.GetMouseWheelMove();
        frame.Shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        frame.Control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)
            // Command plays Control's part on a Mac.
            || (OperatingSystem.IsMacOS() && (RL.IsKeyDown(KeyboardKey.LeftSuper) || RL.IsKeyDown(KeyboardKey.RightSuper)));
        foreach (var (raylibKey, key) in Keys)
            if (RL.IsKeyPressed(raylibKey) || RL.IsKeyPressedRepeat(raylibKey))
                frame.KeysPressed.Add(key);
        Span<char> units = stackalloc char[2];
        for (int codepoint = RL.GetCharPressed(); codepoint != 0; codepoint = RL.GetCharPressed())
        {
            if (!Rune.IsValid(codepoint)) continue;
            // Characters beyond the BMP become a surrogate pair, as .NET strings hold them.
            int n = new Rune(codepoint).EncodeToUtf16(units);
            for (int i = 0; i < n; i++) frame.Characters.Add(units[i]);
        }
    }
}

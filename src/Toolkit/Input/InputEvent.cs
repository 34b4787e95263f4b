using System.Numerics;

namespace Tallora.Toolkit.Input;

/// <summary>
/// One press, release, key or run of typed text, in the order the user made them. A press and a
/// release that fall within one frame are two events, so a quick click is never lost.
/// </summary>
public readonly record struct InputEvent
{
    /// <summary>What the event is.</summary>
    public InputEventKind Kind { get; private init; }

    /// <summary>Where the button went down or up, in canvas units (pointer events).</summary>
    public Vector2 Position { get; private init; }

    /// <summary>The key (key events).</summary>
    public Key Key { get; private init; }

    /// <summary>Shift was held (key events).</summary>
    public bool Shift { get; private init; }

    /// <summary>Control was held (key events).</summary>
    public bool Control { get; private init; }

    /// <summary>Where the run starts in <see cref="InputFrame.Characters"/> (text events).</summary>
    public int TextStart { get; private init; }

    /// <summary>How many characters the run holds (text events).</summary>
    public int TextLength { get; private init; }

    /// <summary>A press (<paramref name="down"/>) or release of the primary button at a canvas point.</summary>
    public static InputEvent Pointer(bool down, Vector2 at) =>
        new() { Kind = down ? InputEventKind.PointerDown : InputEventKind.PointerUp, Position = at };

    /// <summary>A key press with the modifiers held at that moment.</summary>
    public static InputEvent KeyPress(Key key, bool shift, bool control) =>
        new() { Kind = InputEventKind.Key, Key = key, Shift = shift, Control = control };

    /// <summary>A run of typed characters.</summary>
    public static InputEvent Text(int start, int length) =>
        new() { Kind = InputEventKind.Text, TextStart = start, TextLength = length };
}

using System.Numerics;

namespace Tallora.Toolkit.Input;

/// <summary>
/// One frame's input as the host read it: pointer state in canvas units, wheel, keys pressed this
/// frame, typed characters and modifiers. The host fills it in place each frame, so it does not allocate.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Whether the primary button is held down.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Wheel movement this frame (positive: away from the user, scrolls up).</summary>
    public float Wheel { get; set; }

    /// <summary>Shift held.</summary>
    public bool Shift { get; set; }

    /// <summary>Control held.</summary>
    public bool Control { get; set; }

    /// <summary>Keys pressed (or repeated) this frame, in order.</summary>
    public List<Key> KeysPressed { get; } = new();

    /// <summary>Characters typed this frame, in order.</summary>
    public List<char> Characters { get; } = new();

    /// <summary>Clears the per-frame parts (keys, characters, wheel), keeping pointer and modifiers.</summary>
    public void ClearFrameEvents()
    {
        KeysPressed.Clear();
        Characters.Clear();
        Wheel = 0;
    }
}

using System.Numerics;

namespace Tallora.Toolkit.Input;

/// <summary>
/// One frame's input as the host read it: the presses, releases, keys and typed text in the order
/// they came (<see cref="Events"/>), the pointer and button state at the end of the frame in canvas
/// units, wheel and modifiers. The host fills it in place each frame, so it does not allocate.
/// </summary>
public sealed class InputFrame
{
    private readonly List<InputEvent> _events = new();
    private readonly List<Key> _keys = new();
    private readonly List<char> _characters = new();

    /// <summary>Pointer position in canvas units, at the end of the frame.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>
    /// Whether the primary button is held down at the end of the frame. A source that reports only
    /// this state (no <see cref="InputEventKind.PointerDown"/> events) still works: a change of it
    /// counts as a press or release at <see cref="Pointer"/>.
    /// </summary>
    public bool PointerDown { get; set; }

    /// <summary>Wheel movement this frame (positive: away from the user, scrolls up).</summary>
    public float Wheel { get; set; }

    /// <summary>Shift held.</summary>
    public bool Shift { get; set; }

    /// <summary>Control held.</summary>
    public bool Control { get; set; }

    /// <summary>This frame's presses, releases, keys and typed text, in order.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Keys pressed (or repeated) this frame, in order.</summary>
    public IReadOnlyList<Key> KeysPressed => _keys;

    /// <summary>Characters typed this frame, in order (the <see cref="InputEventKind.Text"/> events point into it).</summary>
    public IReadOnlyList<char> Characters => _characters;

    /// <summary>Adds a press (<paramref name="down"/>) or release of the primary button at a canvas point; the pointer is then there.</summary>
    public void AddPointerButton(bool down, Vector2 at)
    {
        _events.Add(InputEvent.Pointer(down, at));
        Pointer = at;
        PointerDown = down;
    }

    /// <summary>Adds a key press with the modifiers held at that moment.</summary>
    public void AddKey(Key key, bool shift, bool control)
    {
        _events.Add(InputEvent.KeyPress(key, shift, control));
        _keys.Add(key);
    }

    /// <summary>Adds a key press with the frame's modifiers.</summary>
    public void AddKey(Key key) => AddKey(key, Shift, Control);

    /// <summary>Adds one typed character; characters typed one after the other make one run.</summary>
    public void AddCharacter(char c)
    {
        int last = _events.Count - 1;
        if (last >= 0 && _events[last] is { Kind: InputEventKind.Text } run && run.TextStart + run.TextLength == _characters.Count)
            _events[last] = InputEvent.Text(run.TextStart, run.TextLength + 1);
        else
            _events.Add(InputEvent.Text(_characters.Count, 1));
        _characters.Add(c);
    }

    /// <summary>Adds typed characters.</summary>
    public void AddText(ReadOnlySpan<char> text)
    {
        foreach (var c in text) AddCharacter(c);
    }

    /// <summary>Whether <paramref name="key"/> was pressed this frame.</summary>
    public bool WasPressed(Key key) => _keys.Contains(key);

    /// <summary>Clears the per-frame parts (events, keys, characters, wheel), keeping pointer, button state and modifiers.</summary>
    public void ClearFrameEvents()
    {
        _events.Clear();
        _keys.Clear();
        _characters.Clear();
        Wheel = 0;
    }
}

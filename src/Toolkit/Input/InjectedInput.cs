using System.Numerics;

namespace Tallora.Toolkit.Input;

/// <summary>
/// Input made by a script or a test: steps queued here are applied one per frame on top of whatever
/// the host read itself, so they travel the same path as the user's input.
/// </summary>
public sealed class InjectedInput : IInputSource
{
    private readonly Queue<Action<InjectedInput, InputFrame>> _steps = new();
    private Vector2 _pointer;
    private bool _down;
    private bool _pointerUsed;
    private bool _shiftHeld, _controlHeld;

    /// <summary>Whether steps are waiting.</summary>
    public bool HasPending => _steps.Count > 0;

    /// <summary>Queues a move of the pointer to a canvas point.</summary>
    public void MovePointer(Vector2 to) => _steps.Enqueue((s, _) => { s._pointer = to; s._pointerUsed = true; });

    /// <summary>Queues a press of the primary button at a canvas point.</summary>
    public void PointerDown(Vector2 at) => _steps.Enqueue((s, _) => { s._pointer = at; s._down = true; s._pointerUsed = true; });

    /// <summary>Queues a release of the primary button at a canvas point.</summary>
    public void PointerUp(Vector2 at) => _steps.Enqueue((s, _) => { s._pointer = at; s._down = false; s._pointerUsed = true; });

    /// <summary>Queues a press and a release at a canvas point, in two frames.</summary>
    public void Click(Vector2 at)
    {
        PointerDown(at);
        PointerUp(at);
    }

    /// <summary>Queues wheel movement.</summary>
    public void Wheel(float delta) => _steps.Enqueue((_, f) => f.Wheel += delta);

    /// <summary>Queues one key press, optionally with Shift or Control held for that frame.</summary>
    public void PressKey(Key key, bool shift = false, bool control = false) => _steps.Enqueue((s, f) =>
    {
        f.KeysPressed.Add(key);
        if (shift && !f.Shift) f.Shift = s._shiftHeld = true;
        if (control && !f.Control) f.Control = s._controlHeld = true;
    });

    /// <summary>Queues typed text: its characters arrive in one frame.</summary>
    public void Type(string text) => _steps.Enqueue((_, f) =>
    {
        foreach (var c in text) f.Characters.Add(c);
    });

    /// <summary>Queues a frame with no input.</summary>
    public void Idle() => _steps.Enqueue((_, _) => { });

    /// <inheritdoc />
    public void Poll(InputFrame frame)
    {
        // Modifiers held for one step are let go in the next frame.
        if (_shiftHeld) frame.Shift = _shiftHeld = false;
        if (_controlHeld) frame.Control = _controlHeld = false;
        if (_steps.TryDequeue(out var step)) step(this, frame);
        if (_pointerUsed)
        {
            frame.Pointer = _pointer;
            frame.PointerDown = _down;
        }
    }
}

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
    public void PointerDown(Vector2 at) => _steps.Enqueue((s, f) => s.Button(f, true, at));

    /// <summary>Queues a release of the primary button at a canvas point.</summary>
    public void PointerUp(Vector2 at) => _steps.Enqueue((s, f) => s.Button(f, false, at));

    /// <summary>Queues a press and a release at a canvas point, in two frames.</summary>
    public void Click(Vector2 at)
    {
        PointerDown(at);
        PointerUp(at);
    }

    /// <summary>
    /// Queues <paramref name="count"/> presses and releases at a canvas point, all within one frame:
    /// what a zero-length click or a touchpad's tap (two, for a double tap) looks like to a window
    /// that reads its input once a frame.
    /// </summary>
    public void Tap(Vector2 at, int count = 1) => _steps.Enqueue((s, f) =>
    {
        for (int i = 0; i < count; i++)
        {
            s.Button(f, true, at);
            s.Button(f, false, at);
        }
    });

    private void Button(InputFrame frame, bool down, Vector2 at)
    {
        _pointer = at;
        _down = down;
        _pointerUsed = true;
        frame.AddPointerButton(down, at);
    }

    /// <summary>Queues wheel movement.</summary>
    public void Wheel(float delta) => _steps.Enqueue((_, f) => f.Wheel += delta);

    /// <summary>Queues one key press, optionally with Shift or Control held for that frame.</summary>
    public void PressKey(Key key, bool shift = false, bool control = false) => _steps.Enqueue((s, f) =>
    {
        if (shift && !f.Shift) f.Shift = s._shiftHeld = true;
        if (control && !f.Control) f.Control = s._controlHeld = true;
        f.AddKey(key, f.Shift, f.Control);
    });

    /// <summary>Queues typed text: its characters arrive in one frame.</summary>
    public void Type(string text) => _steps.Enqueue((_, f) => f.AddText(text));

    /// <summary>
    /// Queues one frame whose input <paramref name="fill"/> adds: presses, releases, keys and text in
    /// any order, as input comes that is faster than the frames.
    /// </summary>
    public void InOneFrame(Action<InputFrame> fill) => _steps.Enqueue((s, f) =>
    {
        int before = f.Events.Count;
        fill(f);
        for (int i = before; i < f.Events.Count; i++)
            if (f.Events[i].Kind is InputEventKind.PointerDown or InputEventKind.PointerUp)
            {
                s._pointer = f.Pointer;
                s._down = f.PointerDown;
                s._pointerUsed = true;
                break;
            }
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

using System.Diagnostics;
using System.Numerics;
using Tallora.Toolkit.Input;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Decides the frame rate: the full rate while the user acts or the picture changes, a low one once
/// the window has been still for a moment. Software GL redraws every pixel of every frame, so an idle
/// window at full rate would keep several cores busy for nothing.
/// </summary>
public sealed class IdlePacer(int activeFps, int idleFps, double idleAfterSeconds)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastActivity;
    private ulong _lastSignature;
    private Vector2 _lastPointer;
    private bool _lastDown;
    private bool _idle;

    /// <summary>Whether the window runs at the idle rate now.</summary>
    public bool IsIdle => _idle;

    /// <summary>Whether this frame carries input: keys, characters, wheel, pointer movement or a button change.</summary>
    public bool IsInput(InputFrame frame)
    {
        bool input = frame.KeysPressed.Count > 0 || frame.Characters.Count > 0 || frame.Wheel != 0
            || frame.Pointer != _lastPointer || frame.PointerDown != _lastDown;
        _lastPointer = frame.Pointer;
        _lastDown = frame.PointerDown;
        return input;
    }

    /// <summary>Notes how the frame went; returns the new target rate when it changes, otherwise null.</summary>
    public int? EndFrame(bool touched, ulong signature) => EndFrame(touched, signature, _clock.Elapsed.TotalSeconds);

    /// <summary>As <see cref="EndFrame(bool, ulong)"/>, at a given time in seconds (for tests).</summary>
    public int? EndFrame(bool touched, ulong signature, double now)
    {
        if (idleFps <= 0) return null;
        if (touched || signature != _lastSignature) _lastActivity = now;
        _lastSignature = signature;
        bool idle = now - _lastActivity >= idleAfterSeconds;
        if (idle == _idle) return null;
        _idle = idle;
        return idle ? idleFps : activeFps;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Animation;

/// <summary>
/// One running animation of an element, advanced by the frame clock after the update pass: from
/// the value at its start to its end value over <see cref="Duration"/> seconds of frame time,
/// shaped by its <see cref="Ease"/>. It can be awaited; it pauses while its element is not shown,
/// and is dropped (its awaiters cancelled) when the element leaves the tree or another tween takes
/// its channel.
/// </summary>
public sealed class Tween
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<float>? _custom;
    private Vector4 _from, _to;
    private bool _started;
    private bool _backwards;
    private float _elapsed;
    private int _loopsDone;

    internal Tween(Element target, TweenChannel channel, Vector4 to, float seconds, Ease ease, Action<float>? custom)
    {
        Target = target;
        Channel = channel;
        _to = to;
        Duration = MathF.Max(0, seconds);
        Ease = ease;
        _custom = custom;
    }

    /// <summary>The element animated.</summary>
    public Element Target { get; }

    /// <summary>What is animated.</summary>
    public TweenChannel Channel { get; }

    /// <summary>Seconds of frame time from start to end (one way).</summary>
    public float Duration { get; }

    /// <summary>The shape of the progress.</summary>
    public Ease Ease { get; }

    /// <summary>Seconds of frame time waited before the tween starts moving (and takes its start value).</summary>
    public float StartDelay { get; private set; }

    /// <summary>How many times it runs (1 by default); <see cref="Forever"/> for no end.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>Whether every other run goes from the end back to the start.</summary>
    public bool PingPong { get; private set; }

    /// <summary>The value of <see cref="Loops"/> for a tween that never ends by itself.</summary>
    public const int Forever = -1;

    /// <summary>True until the tween has reached its end, or was stopped or dropped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Completes when the tween reaches its end; cancelled when it is stopped or dropped first.</summary>
    public Task Completion => _done.Task;

    /// <summary>Waits <paramref name="seconds"/> of frame time before moving; returns the tween.</summary>
    public Tween Delay(float seconds)
    {
        StartDelay = MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="count"/> times (<see cref="Forever"/>: without end), every other run backwards when <paramref name="pingPong"/>; returns the tween.</summary>
    public Tween Repeat(int count, bool pingPong = false)
    {
        Loops = count == Forever ? Forever : Math.Max(1, count);
        PingPong = pingPong;
        return this;
    }

    /// <summary>Stops where it is now; awaiters are cancelled.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _done.TrySetCanceled();
    }

    /// <summary>Jumps to the end value (of the last run) and completes.</summary>
    public void Complete()
    {
        if (!IsRunning) return;
        EnsureStarted();
        bool endsBackwards = PingPong && Loops != Forever && Loops % 2 == 0;
        Apply(endsBackwards ? 0f : 1f);
        IsRunning = false;
        _done.TrySetResult();
    }

    /// <summary>Lets <c>await tween</c> wait for its end.</summary>
    public TaskAwaiter GetAwaiter() => Completion.GetAwaiter();

    // One frame's worth; false once the tween is over.
    internal bool Advance(float delta)
    {
        if (!IsRunning) return false;
        if (Target.IsDestroyed || Target.Root == null)
        {
            Stop();
            return false;
        }
        if (!Target.IsShown) return true;
        if (StartDelay > 0)
        {
            StartDelay -= delta;
            if (StartDelay > 0) return true;
            delta = -StartDelay;
            StartDelay = 0;
        }
        EnsureStarted();
        _elapsed += delta;
        while (Duration <= 0 || _elapsed >= Duration)
        {
            _elapsed = Duration <= 0 ? 0 : _elapsed - Duration;
            _loopsDone++;
            if (Loops != Forever && _loopsDone >= Loops)
            {
                Apply(_backwards ? 0f : 1f);
                IsRunning = false;
                _done.TrySetResult();
                return false;
            }
            if (PingPong) _backwards = !_backwards;
            if (Duration <= 0) break;
        }
        float t = Duration <= 0 ? 1f : _elapsed / Duration;
        Apply(_backwards ? 1f - t : t);
        return true;
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _from = Read();
    }

    private Vector4 Read() => Channel switch
    {
        TweenChannel.Position => new Vector4(Target.Position, 0, 0),
        TweenChannel.Scale => new Vector4(Target.Scale, 0),
        TweenChannel.Rotation => new Vector4(Target.Rotation, 0, 0, 0),
        TweenChannel.Opacity => new Vector4(Target.Opacity, 0, 0, 0),
        _ => Vector4.Zero,
    };

    private void Apply(float progress)
    {
        float eased = Easing.Apply(Ease, progress);
        if (_custom != null)
        {
            _custom(eased);
            return;
        }
        var v = Vector4.Lerp(_from, _to, eased);
        switch (Channel)
        {
            case TweenChannel.Position: Target.Position = new Vector2(v.X, v.Y); break;
            case TweenChannel.Scale: Target.Scale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenChannel.Rotation: Target.Rotation = v.X; break;
            case TweenChannel.Opacity: Target.Opacity = Math.Clamp(v.X, 0f, 1f); break;
        }
    }
}

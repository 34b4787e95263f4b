using System.Diagnostics;
using Tallora.Toolkit.Input;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Decides when the window's next frame runs, and sleeps until then: at once while the picture
/// changes or input or work waits, otherwise until a timer or a requested redraw comes due, input
/// arrives or work is posted.
/// </summary>
internal sealed class FramePacer : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    // Where the window's X connection can be slept on, work posted wakes that sleep instead.
    private readonly XEventWait? _events = XEventWait.ForCurrentWindow();
    // An exposed window has lost pixels that only a whole frame puts back; it wakes the sleep.
    private readonly ExposeWatch? _exposures = ExposeWatch.ForCurrentWindow();
    // It does not spin before it sleeps: it is waited on many times a second while nothing happens.
    // It is never disposed: work may still be posted from other threads after the window closes.
    private readonly ManualResetEventSlim _wake = new(false, spinCount: 0);
    private readonly WindowOptions _options;
    private readonly UiRoot _root;
    private readonly InjectedInput _injected;
    private readonly RaylibWindow _window;
    private readonly Func<bool> _quit;
    private double _lastFrameStart = double.NaN;
    private ulong _lastSignature;
    private bool _lastChanged = true;
    private bool _hadInput;

    public FramePacer(WindowOptions options, UiRoot root, InjectedInput injected, RaylibWindow window, Func<bool> quit)
    {
        _options = options;
        _root = root;
        _injected = injected;
        _window = window;
        _quit = quit;
    }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Why the last <see cref="Wait"/> returned.</summary>
    public WindowWake LastWake { get; private set; }

    /// <summary>Wakes a waiting window: work was posted to it.</summary>
    public void WorkPosted()
    {
        if (_events != null) _events.Wake();
        else _wake.Set();
    }

    /// <summary>Whether input wakes a wait at once (the window's X connection is slept on); otherwise it is looked for once a frame.</summary>
    public bool WakesOnInput => _events != null;

    /// <summary>
    /// Whether the window was exposed since the last call (part of it lost its pixels, as when a
    /// window that lay over it went away): the next frame must be drawn and shown whole.
    /// </summary>
    public bool TakeExposed() => _exposures?.TakeExposed() == true;

    /// <summary>Looks at the window's events no more (call on the window's thread, before it closes).</summary>
    public void Dispose()
    {
        _events?.Dispose();
        _exposures?.Dispose();
    }

    /// <summary>Starts a frame: returns when it starts, in seconds of the pacer's clock, and the time since the last one.</summary>
    public (double Start, float Delta) BeginFrame()
    {
        double start = _clock.Elapsed.TotalSeconds;
        float delta = double.IsNaN(_lastFrameStart) ? (float)FrameInterval : (float)(start - _lastFrameStart);
        _lastFrameStart = start;
        Frames++;
        return (start, delta);
    }

    /// <summary>Notes what the frame just run drew and whether input came with it, which decide how soon the next one runs.</summary>
    public void FrameRan(ulong signature, bool hadInput)
    {
        _hadInput = hadInput;
        _lastChanged = signature != _lastSignature;
        _lastSignature = signature;
    }

    /// <summary>
    /// Sleeps until the next frame is due (see <see cref="WindowHost.WaitForWork"/>), waking for the
    /// window's events, or looking for input once a frame where they cannot wake it.
    /// <paramref name="mustDraw"/> says the next frame has to be drawn.
    /// Returns whether the window changed size or was exposed meanwhile.
    /// </summary>
    public bool Wait(TimeSpan limit, bool mustDraw)
    {
        _wake.Reset();
        _events?.Reset();
        double now = _clock.Elapsed.TotalSeconds;
        double until = limit == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : now + limit.TotalSeconds;
        double due = Math.Min(NextDue(now, mustDraw), until);
        if (_window.InputPolled) _window.ReadInput();
        LastWake = WindowWake.Due;
        while (true)
        {
            if (_window.HasNewInput || _injected.HasPending) { LastWake = WindowWake.Input; return false; }
            if (_window.ShouldClose || _quit()) { LastWake = WindowWake.Input; return false; }
            if (_exposures?.Exposed == true) { LastWake = WindowWake.Input; return true; }
            now = _clock.Elapsed.TotalSeconds;
            if (now >= due) { LastWake = due >= until ? WindowWake.Limit : WindowWake.Due; return false; }
            if (_events != null)
            {
                var woken = _events.Wait(due - now);
                if (woken == XEventWait.XWake.Work) { LastWake = WindowWake.Work; return false; }
                // Nothing came: there is nothing to poll.
                if (woken == XEventWait.XWake.Time) continue;
            }
            else
            {
                double slice = Math.Min(due - now, _options.InputPollSeconds);
                if (_wake.Wait(TimeSpan.FromSeconds(slice))) { LastWake = WindowWake.Work; return false; }
            }
            _window.PollEvents();
            _window.ReadInput();
            if (_window.Resized) { LastWake = WindowWake.Input; return true; }
        }
    }

    // Seconds between frames at the target rate; an unpaced host (target 0) counts as 60 frames a second.
    private double FrameInterval => 1.0 / (_options.TargetFps > 0 ? _options.TargetFps : 60);

    // When the next frame should run, in seconds of the pacer's clock.
    private double NextDue(double now, bool mustDraw)
    {
        double tick = (double.IsNaN(_lastFrameStart) ? now : _lastFrameStart) + FrameInterval;
        if (_lastChanged || mustDraw || _hadInput || _injected.HasPending) return tick;
        double latest = now + _options.LongestWait.TotalSeconds;
        if (_root.NextDue is not { } due) return latest;
        // The frame clock runs with the wall clock; what is due by it now waits only for the next frame.
        return due <= _root.Time ? tick : Math.Max(tick, Math.Min(latest, now + (due - _root.Time)));
    }
}

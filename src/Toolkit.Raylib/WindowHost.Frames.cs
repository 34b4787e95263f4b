using System.Diagnostics;
using System.Numerics;
using Tallora.Toolkit.Input;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

public sealed partial class WindowHost
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    // It does not spin before it sleeps: it is waited on many times a second while nothing happens.
    private readonly ManualResetEventSlim _wake = new(false, spinCount: 0);
    private double _lastFrameStart = double.NaN;
    private ulong _drawnSignature;
    private ulong _lastSignature;
    private bool _mustDraw = true;
    // The GL may give the back buffer its new size only at the swap that follows a resize (Mesa's
    // software GL does), so the first frame drawn after one can land in a buffer of the old size. The
    // frame after it is drawn whole again, so that no region-only frame (a caret's blink) builds on it.
    private int _wholeFramesAfterResize;
    private bool _fitted;
    private bool _lastChanged = true;
    private bool _hadInput;
    private bool _inputPolled;
    private bool _focused;
    private Vector2 _lastPointer;
    private bool _lastDown;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames drawn so far: a frame that shows exactly what the last one showed is not drawn again.</summary>
    public long Redraws { get; private set; }

    /// <summary>Why the last <see cref="WaitForWork"/> returned.</summary>
    public WindowWake LastWake { get; private set; }

    /// <summary>Runs frames until the window is closed or a quit is requested, sleeping between them while nothing is due.</summary>
    public void Run()
    {
        while (!QuitRequested)
        {
            WaitForWork(Timeout.InfiniteTimeSpan);
            if (!QuitRequested) RunFrame();
        }
    }

    /// <inheritdoc />
    /// <remarks>
    /// The frame's draw calls are recorded first; the window is drawn only when they differ from the
    /// ones last drawn (or the window changed), since under software GL drawing is most of a frame's cost.
    /// </remarks>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        AssertThread();
        double start = _clock.Elapsed.TotalSeconds;
        float delta = double.IsNaN(_lastFrameStart) ? (float)FrameInterval : (float)(start - _lastFrameStart);
        _lastFrameStart = start;
        Frames++;
        UpdateFit();
        ReadInput();
        // Script and test input goes on top of the user's, through the same path.
        Injected.Poll(_frame);
        _hadInput = IsInput(_frame) || Injected.HasPending;
        bool focused = RL.IsWindowFocused();
        if (focused != _focused) _mustDraw = true;
        _focused = focused;
        _list.Clear();
        _inFrame = true;
        try
        {
            Root.RunFrame(_frame, delta, _list);
        }
        finally
        {
            _inFrame = false;
            ulong signature = _list.Signature;
            _lastChanged = signature != _lastSignature;
            _lastSignature = signature;
            // Equal signatures are no proof: the frame is skipped only when it draws, call by call, what was drawn.
            bool kept = signature == _drawnSignature && _list.DrawsAlike(_drawn);
            if (!_options.WaitForEvents || _mustDraw || !kept || _pendingScreenshots.Count > 0)
                Draw(signature, start);
            else
                ReleaseIdlePicture(start);
            _lastPointer = _frame.Pointer;
            _lastDown = _frame.PointerDown;
            _frame.ClearFrameEvents();
        }
    }

    /// <summary>
    /// Sleeps until the next frame is due: at once (a frame interval after the last) while the picture
    /// changes, input or posted work waits, or a screen loads; otherwise when a timer or a requested
    /// redraw comes due, input arrives or work is posted, at the latest after
    /// <see cref="WindowOptions.LongestWait"/> or <paramref name="limit"/>. Input is looked for once a
    /// frame meanwhile (<see cref="WindowOptions.InputPollSeconds"/>), which costs next to nothing. Returns at once for a host that does not
    /// wait for events.
    /// </summary>
    public void WaitForWork(TimeSpan limit)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        AssertThread();
        if (!_options.WaitForEvents) return;
        _wake.Reset();
        double now = _clock.Elapsed.TotalSeconds;
        double until = limit == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : now + limit.TotalSeconds;
        double due = Math.Min(NextDue(now), until);
        if (_inputPolled) ReadInput();
        LastWake = WindowWake.Due;
        while (true)
        {
            if (IsInput(_frame) || Injected.HasPending) { LastWake = WindowWake.Input; return; }
            if (RL.WindowShouldClose() || _quit) { LastWake = WindowWake.Input; return; }
            now = _clock.Elapsed.TotalSeconds;
            if (now >= due) { LastWake = due >= until ? WindowWake.Limit : WindowWake.Due; return; }
            double slice = Math.Min(due - now, _options.InputPollSeconds);
            if (_wake.Wait(TimeSpan.FromSeconds(slice))) { LastWake = WindowWake.Work; return; }
            PollEvents();
            ReadInput();
            if (RL.IsWindowResized()) { _mustDraw = true; LastWake = WindowWake.Input; return; }
        }
    }

    // Seconds between frames at the target rate; an unpaced host (target 0) counts as 60 frames a second.
    private double FrameInterval => 1.0 / (_options.TargetFps > 0 ? _options.TargetFps : 60);

    // When the next frame should run, in seconds of the host's clock.
    private double NextDue(double now)
    {
        double tick = (double.IsNaN(_lastFrameStart) ? now : _lastFrameStart) + FrameInterval;
        if (_lastChanged || _mustDraw || _hadInput || Injected.HasPending) return tick;
        double latest = now + _options.LongestWait.TotalSeconds;
        if (Root.NextDue is not { } due) return latest;
        // The frame clock runs with the wall clock; what is due by it now waits only for the next frame.
        return due <= Root.Time ? tick : Math.Max(tick, Math.Min(latest, now + (due - Root.Time)));
    }

    // Reads what Raylib gathered at its last poll into this frame's input, adding keys and characters
    // to those read already (a poll drops the ones of the poll before).
    private void ReadInput()
    {
        if (!_inputPolled) PollEvents();
        _input.Poll(_frame, _windowToCanvas);
        _inputPolled = false;
        // From here on, the next read needs a poll of its own, unless a drawn frame's EndDrawing made one.
    }

    private void PollEvents()
    {
        RL.PollInputEvents();
        _input.Polled();
        _inputPolled = true;
    }

    private bool IsInput(InputFrame frame) =>
        frame.Events.Count > 0 || frame.Wheel != 0
        || frame.Pointer != _lastPointer || frame.PointerDown != _lastDown;

    private void Draw(ulong signature, double start)
    {
        RL.BeginDrawing();
        bool inRegions = false;
        try
        {
            if (KeepsPicture(start)) inRegions = DrawKeptPicture();
            else if (DrawRegionsInPlace(start)) inRegions = true;
            else DrawEverything(start);
        }
        finally
        {
            if (_pendingScreenshots.Count > 0) WritePendingScreenshots();
            LastShownInRegions = inRegions;
            if (inRegions)
            {
                PresentRegions();
                RL.PollInputEvents();
            }
            else RL.EndDrawing();
            // EndDrawing polls for input (and the regions' path did); the next frame reads it.
            _input.Polled();
            _inputPolled = true;
            _drawnSignature = signature;
            if (_wholeFramesAfterResize > 0) _wholeFramesAfterResize--;
            _mustDraw = _wholeFramesAfterResize > 0;
            if (_mustDraw) _canvasStale = true;
            Redraws++;
            // What was drawn is kept to compare the next drawn frame with.
            _drawn.SwapWith(_list);
        }
    }

    // Draws the whole frame straight into the window's back buffer; a kept picture, if any, no
    // longer shows it.
    private void DrawEverything(double start)
    {
        _canvasStale = true;
        ReleaseIdlePicture(start);
        LastDrewEverything = true;
        LastRegionCount = 1;
        ClearBackground();
        _renderer.BeginFrame(_canvasToWindow);
        try
        {
            _list.Replay(_renderer);
        }
        finally
        {
            _renderer.EndFrame();
        }
    }
}

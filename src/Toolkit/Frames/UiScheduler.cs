namespace Tallora.Toolkit.Frames;

/// <summary>
/// Work for the UI thread: posted actions, continuations waiting for the next frame, and delays
/// measured on the frame clock.
/// </summary>
public sealed class UiScheduler
{
    private readonly object _lock = new();
    private List<(double Due, Action Continuation)> _waiting = new();
    private List<(double Due, Action Continuation)> _spare = new();
    private readonly Action<Exception> _onError;

    internal UiScheduler(Action<Exception> onError)
    {
        _onError = onError;
        Context = new UiSynchronizationContext(onError, () => WorkPosted?.Invoke());
    }

    /// <summary>
    /// Raised, on the posting thread, when work is posted or scheduled, so that a host sleeping
    /// between frames wakes up for it.
    /// </summary>
    public event Action? WorkPosted;

    /// <summary>The context installed on the UI thread while frames run.</summary>
    public UiSynchronizationContext Context { get; }

    /// <summary>The frame clock: seconds of frame time since the first frame.</summary>
    public double Now { get; private set; }

    /// <summary>Runs <paramref name="action"/> on the UI thread in the next frame; callable from any thread.</summary>
    public void Post(Action action) => Context.Post(static s => ((Action)s!)(), action);

    /// <summary>Resumes in the next frame.</summary>
    public FrameAwaitable NextFrame() => new(this, double.NegativeInfinity);

    /// <summary>Resumes in the first frame at least <paramref name="seconds"/> of frame time from now.</summary>
    public FrameAwaitable Delay(double seconds) => new(this, Now + seconds);

    /// <summary>
    /// Completes in the first frame at least <paramref name="seconds"/> of frame time from now, or is
    /// cancelled as soon as <paramref name="cancellation"/> is (pass a screen's lifetime, so that work
    /// for a screen that has gone stops there).
    /// </summary>
    public Task Delay(double seconds, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = cancellation.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), done);
        Schedule(Now + seconds, () =>
        {
            registration.Dispose();
            done.TrySetResult();
        });
        return done.Task;
    }

    /// <summary>Whether the next frame has work to run: posted work, or continuations due by the frame clock now.</summary>
    public bool HasWorkNow
    {
        get
        {
            if (Context.Pending > 0) return true;
            lock (_lock)
                foreach (var (due, _) in _waiting)
                    if (due <= Now) return true;
            return false;
        }
    }

    /// <summary>The earliest frame-clock time a waiting continuation is due at, or null when none waits.</summary>
    public double? NextDue
    {
        get
        {
            double? next = null;
            lock (_lock)
                foreach (var (due, _) in _waiting)
                    if (next == null || due < next) next = due;
            return next;
        }
    }

    internal void Schedule(double due, Action continuation)
    {
        lock (_lock) _waiting.Add((due, continuation));
        WorkPosted?.Invoke();
    }

    internal void Pump(double now)
    {
        Now = now;
        List<(double Due, Action Continuation)> ready;
        lock (_lock)
        {
            if (_waiting.Count == 0) ready = _spare;
            else
            {
                // Swap lists so that continuations scheduled while these run wait for the next frame.
                ready = _waiting;
                _waiting = _spare;
                _spare = ready;
            }
        }
        if (ready.Count > 0)
        {
            int keep = 0;
            for (int i = 0; i < ready.Count; i++)
            {
                var item = ready[i];
                if (item.Due > now)
                {
                    ready[keep++] = item;
                    continue;
                }
                try { item.Continuation(); }
                catch (Exception e) { _onError(e); }
            }
            ready.RemoveRange(keep, ready.Count - keep);
            if (keep > 0)
                lock (_lock)
                {
                    _waiting.AddRange(ready);
                    ready.Clear();
                }
        }
        Context.Pump();
    }
}

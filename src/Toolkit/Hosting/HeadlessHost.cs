using System.Numerics;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Theming;

namespace Tallora.Toolkit.Hosting;

/// <summary>
/// Runs the same frames as the window host, without a window, on a fixed-step clock. Drawing goes to
/// a renderer that draws nothing (or one given for measuring), so the draw pass is exercised too.
/// </summary>
public sealed class HeadlessHost : IUiHost
{
    private readonly InputFrame _frame = new();
    private readonly IRenderer _renderer;
    private readonly ManualResetEventSlim _posted = new(false, spinCount: 0);

    /// <summary>Creates a host stepping <paramref name="frameSeconds"/> per frame (1/60 s by default).</summary>
    public HeadlessHost(Theme? theme = null, float frameSeconds = 1f / 60f, IRenderer? renderer = null)
    {
        Root = new UiRoot(theme);
        FrameSeconds = frameSeconds;
        _renderer = renderer ?? new NullRenderer(Root.TextMeasurer);
        Root.TextMeasurer = _renderer;
        Root.Scheduler.WorkPosted += _posted.Set;
        Root.UiScaleChanged += ApplySize;
        ApplySize();
    }

    private Vector2 _window = UiRoot.DefaultSize;
    private float _contentScale = 1;

    /// <summary>The size of the window this host stands in for, before any scale (1280×800 unless resized).</summary>
    public Vector2 WindowSize => _window;

    /// <summary>The monitor content scale this host stands in for (1 unless resized with one).</summary>
    public float ContentScale => _contentScale;

    /// <summary>
    /// Stands in for a window of <paramref name="window"/> on a monitor of content scale
    /// <paramref name="contentScale"/>: the root takes the size and scale a window host would give it.
    /// Any size is taken (a window would hold the least at <see cref="UiRoot.MinimumSize"/>).
    /// </summary>
    public void Resize(Vector2 window, float? contentScale = null)
    {
        if (!(window.X > 0 && window.Y > 0))
            throw new ArgumentOutOfRangeException(nameof(window), window, "A window needs a positive size.");
        _window = window;
        _contentScale = contentScale ?? _contentScale;
        ApplySize();
    }

    /// <inheritdoc />
    public void ResizeWindow(Vector2 size) => Resize(size);

    private void ApplySize()
    {
        var (size, ui) = UiRoot.Fit(_window, Root.UiScale);
        Root.Resize(size, _contentScale * ui);
    }

    /// <inheritdoc />
    public UiRoot Root { get; }

    /// <inheritdoc />
    public InjectedInput Injected { get; } = new();

    /// <summary>The fixed frame step, in seconds.</summary>
    public float FrameSeconds { get; }

    /// <inheritdoc />
    public bool QuitRequested { get; private set; }

    /// <inheritdoc />
    public void RequestQuit() => QuitRequested = true;

    /// <inheritdoc />
    public void RunFrame()
    {
        _frame.ClearFrameEvents();
        Injected.Poll(_frame);
        Root.RunFrame(_frame, FrameSeconds, _renderer);
    }

    /// <summary>
    /// Sleeps until work is posted (an HTTP reply, say) or injected input waits, at most
    /// <paramref name="limit"/>. Continuations waiting on the frame clock count as due at once: that
    /// clock moves one fixed step per frame, whatever the wall clock does, so frames are what bring
    /// them on.
    /// </summary>
    public void WaitForWork(TimeSpan limit)
    {
        _posted.Reset();
        if (Injected.HasPending || Root.Scheduler.Context.Pending > 0 || Root.Screens.IsLoading || Root.Scheduler.NextDue != null)
            return;
        if (limit > TimeSpan.Zero) _posted.Wait(limit);
    }

    /// <inheritdoc />
    public bool CanScreenshot => false;

    /// <inheritdoc />
    public Task SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless host draws no pixels, so it cannot take a screenshot; run without --headless.");
}

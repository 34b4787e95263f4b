using System.Numerics;
using Raylib_cs;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Theming;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Runs the toolkit's frames in a Raylib window: reads the user's input (and the injected input on
/// top of it), runs the frame and draws it, with the reference canvas scaled uniformly to fit the
/// window and centred in it. Only one window host can be open in a process at a time.
/// </summary>
public sealed unsafe partial class WindowHost : IUiHost, IDisposable
{
    private static int s_open;

    private readonly InputFrame _frame = new();
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly DisplayList _list;
    private readonly DisplayList _drawn;
    private readonly WindowOptions _options;
    private readonly List<string> _pendingScreenshots = new();
    private Matrix3x2 _canvasToWindow = Matrix3x2.Identity;
    private Matrix3x2 _windowToCanvas = Matrix3x2.Identity;
    private bool _inFrame;
    private bool _quit;
    private bool _disposed;
    private readonly int _thread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Opens a window titled <paramref name="title"/>. <paramref name="logError"/> receives problems
    /// the user should hear of, such as no TrueType font being found. Throws when no window can be
    /// opened (no display) or one is open already.
    /// </summary>
    public WindowHost(string title, Theme? theme = null, WindowOptions? options = null, Action<string>? logError = null)
    {
        if (Interlocked.CompareExchange(ref s_open, 1, 0) != 0)
            throw new InvalidOperationException("A window host is open already; Raylib has one window per process.");
        try
        {
            options ??= new WindowOptions();
            _options = options;
            using var probe = DisplayProbe.Open(out var problem);
            if (problem != null) throw new WindowUnavailableException($"The window could not be opened: {problem}.");
            RaylibLog.Install();
            var flags = (ConfigFlags)0;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
            if (options.Msaa == true) flags |= ConfigFlags.Msaa4xHint;
            RL.SetConfigFlags(flags);
            RL.InitWindow(options.Width, options.Height, title);
            if (!RL.IsWindowReady())
                throw new WindowUnavailableException("The window could not be opened; is a display available (DISPLAY, or run under xvfb-run)?");
            // Escape belongs to the app (closing pop-ups, leaving fields), not to Raylib.
            RL.SetExitKey(KeyboardKey.Null);
            // A host that waits for events paces itself; Raylib's own pacing would only add sleeps to drawn frames.
            RL.SetTargetFPS(options.WaitForEvents ? 0 : options.TargetFps);
            RL.SetWindowMinSize(320, 200);
            _input = RaylibInput.Open(options.ReadEveryPress);
            WindowIcon.Set(options.IconPngs, logError);
            Root = new UiRoot(theme);
            // The search ran while the window opened; it only reads files and runs fc-match, and never fails.
            var found = options.FontSearch?.GetAwaiter().GetResult();
            _renderer = new RaylibRenderer(options.FontPath, logError, options.GlyphPixelSize, options.SearchSystemFonts,
                feathered: options.Msaa == null, found: found);
            _list = new DisplayList(_renderer);
            _drawn = new DisplayList(_renderer);
            Root.Scheduler.WorkPosted += _wake.Set;
            Root.TextMeasurer = _renderer;
            Root.Clipboard = new RaylibClipboard();
            UpdateFit();
        }
        catch
        {
            _input?.Dispose();
            if (RL.IsWindowReady()) RL.CloseWindow();
            Volatile.Write(ref s_open, 0);
            throw;
        }
    }

    /// <inheritdoc />
    public UiRoot Root { get; }

    /// <inheritdoc />
    public InjectedInput Injected { get; } = new();

    /// <summary>The renderer drawing the frames (also the root's text measurer).</summary>
    public RaylibRenderer Renderer => _renderer;

    /// <inheritdoc />
    public bool QuitRequested => _quit || _disposed || RL.WindowShouldClose();

    /// <summary>The window's size in window units (pointer and scissor units; pixels unless HiDPI scales them).</summary>
    public Vector2 WindowSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>The matrix from canvas units to window units: a uniform scale and a centring offset.</summary>
    public Matrix3x2 CanvasToWindow => _canvasToWindow;

    /// <summary>The input read in the last frame.</summary>
    public InputFrame LastInput => _frame;

    /// <summary>Which way the window reads its input, in words for the log.</summary>
    public string InputPath => _input.Path;

    /// <summary>
    /// Whether every press and release reaches the toolkit (on X11), even a press and release within
    /// one poll; otherwise the button is sampled once a poll.
    /// </summary>
    public bool SeesEveryPress => _input.SeesEveryEvent;

    /// <inheritdoc />
    public void RequestQuit() => _quit = true;

    /// <inheritdoc />
    public bool CanScreenshot => true;

    /// <summary>
    /// Writes the current frame to a PNG file. Between frames the scene is drawn again, unchanged,
    /// and read back at once; asked for during a frame, the file is written when that frame has been
    /// drawn, before it is shown.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        AssertThread();
        if (_inFrame)
        {
            _pendingScreenshots.Add(path);
            return;
        }
        PngFile.Write(CaptureFrame(), path);
    }

    /// <summary>
    /// The current frame's pixels (RGBA, top row first), in framebuffer pixels: the window size times
    /// the DPI scale. Call between frames; the scene is drawn again, unchanged, and read back.
    /// </summary>
    public PixelImage CaptureFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        AssertThread();
        if (_inFrame) throw new InvalidOperationException("A frame cannot be captured while it is being run; use SaveScreenshot or capture after RunFrame.");
        // The back buffer's contents after a swap are undefined, so the frame is drawn again into it
        // (without swapping; the next frame clears it). Raylib keeps the modelview matrix set by the
        // last BeginDrawing, so the drawing lands exactly as it did.
        UpdateFit();
        ClearBackground();
        _renderer.BeginFrame(_canvasToWindow);
        Root.Draw(_renderer);
        _renderer.EndFrame();
        return ReadBack();
    }

    /// <summary>Converts a canvas point into window units.</summary>
    public Vector2 CanvasToWindowPoint(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, _canvasToWindow);

    /// <summary>Closes the window and releases the font and textures.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        AssertThread();
        _disposed = true;
        ReleaseCanvas();
        _renderer.Dispose();
        _input.Dispose();
        RL.CloseWindow();
        Volatile.Write(ref s_open, 0);
    }

    /// <summary>The thread that opened the window, which owns its GL context and runs every frame.</summary>
    public int OwnerThreadId => _thread;

    // A GL context is current on one thread only; drawing from another gives a black window or worse.
    private void AssertThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException(
                $"The window belongs to thread {_thread}, but thread {Environment.CurrentManagedThreadId} tried to use it; every frame must run on the thread that opened the window.");
    }

    private void ClearBackground()
    {
        var c = Root.Theme.Background;
        RL.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
    }

    private void UpdateFit()
    {
        var window = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        // A minimised window reports no size; keep the last fit so the pointer mapping stays finite.
        if (window.X <= 0 || window.Y <= 0) return;
        var fit = CanvasFit.CanvasToWindow(window, new Vector2(Root.Theme.CanvasWidth, Root.Theme.CanvasHeight));
        // A new size shows the same scene at a new scale: it must be drawn again.
        if (fit != _canvasToWindow)
        {
            _mustDraw = _canvasStale = true;
            // The first fit is the window's opening size, which its buffers already have.
            if (_fitted) _wholeFramesAfterResize = 2;
        }
        _fitted = true;
        _canvasToWindow = fit;
        Matrix3x2.Invert(_canvasToWindow, out _windowToCanvas);
    }

    private PixelImage ReadBack()
    {
        Rlgl.DrawRenderBatchActive();
        var shot = RL.LoadImageFromScreen();
        try
        {
            var image = new PixelImage(shot.Width, shot.Height);
            new ReadOnlySpan<byte>(shot.Data, shot.Width * shot.Height * 4).CopyTo(image.Pixels);
            image.MarkChanged();
            return image;
        }
        finally
        {
            RL.UnloadImage(shot);
        }
    }

    private void WritePendingScreenshots()
    {
        try
        {
            var image = ReadBack();
            foreach (var path in _pendingScreenshots) PngFile.Write(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Root.ReportError(e);
        }
        finally
        {
            _pendingScreenshots.Clear();
        }
    }
}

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
/// top of it), runs the frame and draws it. The root lays out at the window's size in window units
/// (its pixels divided by the monitor's content scale times the UI scale, that scale held where it
/// would leave less than the least size, see <see cref="UiRoot.Fit"/>) and is drawn at that scale,
/// filling the window; a resizable window is held at <see cref="UiRoot.MinimumSize"/> pixels or more.
/// The content scale is read every frame, so a window moved to a monitor of another scale follows it. Only one window host can be open in a process at a time.
/// </summary>
/// <remarks>
/// The window itself is a <see cref="RaylibWindow"/>, when frames run is the <see cref="FramePacer"/>'s
/// to say, and how a frame is drawn and shown the <see cref="KeptPicture"/>'s; the host runs the frame
/// between them.
/// </remarks>
public sealed unsafe class WindowHost : IUiHost, IDisposable
{
    private static int s_open;

    private readonly RaylibWindow _window;
    private readonly FramePacer _pacer;
    private readonly KeptPicture _picture;
    private readonly RaylibRenderer _renderer;
    private readonly DisplayList _list;
    private readonly WindowOptions _options;
    private readonly List<(string Path, TaskCompletionSource Written)> _pendingScreenshots = new();
    private readonly ScreenshotWriter _screenshots = new();
    private Matrix3x2 _canvasToWindow = Matrix3x2.Identity;
    private Matrix3x2 _windowToCanvas = Matrix3x2.Identity;
    private bool _fitted;
    private bool _focused;
    private bool _inFrame;
    private Vector2 _fitWindow;
    private float _fitContent = 1;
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
            _window = new RaylibWindow(title, options, logError);
            Root = new UiRoot(theme);
            // The search ran while the window opened; it only reads files and runs fc-match, and never fails.
            var found = options.FontSearch?.GetAwaiter().GetResult();
            _renderer = new RaylibRenderer(options.FontPath, logError, options.GlyphPixelSize, options.SearchSystemFonts,
                feathered: options.Msaa == null, found: found, contentScale: _window.ContentScale);
            _list = new DisplayList(_renderer);
            _picture = new KeptPicture(_renderer, options, Root);
            _pacer = new FramePacer(options, Root, Injected, _window, () => _quit);
            Root.Scheduler.WorkPosted += _pacer.WorkPosted;
            Root.TextMeasurer = _renderer;
            Root.Clipboard = new RaylibClipboard();
            UpdateFit();
        }
        catch
        {
            _pacer?.Dispose();
            _window?.Dispose();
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
    public bool QuitRequested => _quit || _disposed || _window.ShouldClose;

    /// <summary>The window's size in pixels.</summary>
    public Vector2 WindowSize => _window.Size;

    /// <summary>The monitor's content scale, as read at the start of the last frame (1 without HiDPI).</summary>
    public float ContentScale => _window.ContentScale;

    /// <summary>The matrix from the root's units to window pixels: the content scale times the UI scale, as held.</summary>
    public Matrix3x2 CanvasToWindow => _canvasToWindow;

    /// <summary>The input read in the last frame.</summary>
    public InputFrame LastInput => _window.Input;

    /// <summary>Which way the window reads its input, in words for the log.</summary>
    public string InputPath => _window.InputPath;

    /// <summary>
    /// Whether every press and release reaches the toolkit (on X11), even a press and release within
    /// one poll; otherwise the button is sampled once a poll.
    /// </summary>
    public bool SeesEveryPress => _window.SeesEveryPress;

    /// <summary>Frames run so far.</summary>
    public long Frames => _pacer.Frames;

    /// <summary>Frames drawn so far: a frame that shows exactly what the last one showed is not drawn again.</summary>
    public long Redraws => _picture.Redraws;

    /// <summary>Polls of the window's events so far (each shown frame makes one, and a wait one for each time it wakes).</summary>
    public long EventPolls => _window.Polls;

    /// <summary>Whether input wakes <see cref="WaitForWork"/> at once; otherwise it is looked for every <see cref="WindowOptions.InputPollSeconds"/>.</summary>
    public bool WakesOnInput => _pacer.WakesOnInput;

    /// <summary>Why the last <see cref="WaitForWork"/> returned.</summary>
    public WindowWake LastWake => _pacer.LastWake;

    /// <summary>Regions drawn again by the last drawn frame (0 when it only showed the kept picture again).</summary>
    public int LastRegionCount => _picture.LastRegionCount;

    /// <summary>Whether the last drawn frame drew the whole window rather than regions of it.</summary>
    public bool LastDrewEverything => _picture.LastDrewEverything;

    /// <summary>
    /// Whether the last drawn frame was shown by copying its few regions to the window rather than
    /// by swapping the whole picture (where the GL can: Mesa's GLX_MESA_copy_sub_buffer).
    /// </summary>
    public bool LastShownInRegions => _picture.LastShownInRegions;

    /// <summary>Whether the window holds a kept picture now.</summary>
    public bool HoldsPicture => _picture.HoldsPicture;

    /// <inheritdoc />
    public void RequestQuit() => _quit = true;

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
        var (start, delta) = _pacer.BeginFrame();
        UpdateFit();
        _window.ReadInput();
        // Pixels the window lost (another window lay over it) come back only with a whole frame.
        if (_pacer.TakeExposed()) _picture.RepaintWhole();
        var input = _window.Input;
        // Script and test input goes on top of the user's, through the same path.
        Injected.Poll(input);
        bool hadInput = _window.HasNewInput || Injected.HasPending;
        bool focused = _window.Focused;
        if (focused != _focused) _picture.RequireDraw();
        _focused = focused;
        _list.Clear();
        _inFrame = true;
        try
        {
            Root.RunFrame(input, delta, _list);
        }
        finally
        {
            _inFrame = false;
            ulong signature = _list.Signature;
            _pacer.FrameRan(signature, hadInput);
            // Equal signatures are no proof: the frame is skipped only when it draws, call by call, what was drawn.
            bool kept = _picture.Shows(_list, signature);
            if (!_options.WaitForEvents || _picture.MustDraw || !kept || _pendingScreenshots.Count > 0)
                Draw(signature, start);
            else
                _picture.Idle(start);
            _window.EndFrame();
            _window.SetIconOnce();
        }
    }

    /// <summary>
    /// Sleeps until the next frame is due: at once (a frame interval after the last) while the picture
    /// changes, input or posted work waits, or a screen loads; otherwise when a timer or a requested
    /// redraw comes due, input arrives or work is posted, at the latest after
    /// <see cref="WindowOptions.LongestWait"/> or <paramref name="limit"/>. On X11 it sleeps on the
    /// window's connection, so input wakes it at once and a sleeping window costs nothing; elsewhere
    /// input is looked for every <see cref="WindowOptions.InputPollSeconds"/>. Returns at once for a
    /// host that does not wait for events.
    /// </summary>
    public void WaitForWork(TimeSpan limit)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        AssertThread();
        if (!_options.WaitForEvents) return;
        if (_pacer.Wait(limit, _picture.MustDraw)) _picture.RequireDraw();
    }

    /// <inheritdoc />
    public bool CanScreenshot => true;

    /// <summary>
    /// Writes the current frame to a PNG file. Between frames the scene is drawn again, unchanged,
    /// and read back at once; asked for during a frame, it is read back when that frame has been
    /// drawn, before it is shown. The pixels are encoded and written on a worker: the task ends
    /// when the file is complete (it appears whole, under its name, at that moment), or faults
    /// with why it could not be written.
    /// </summary>
    public Task SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        AssertThread();
        if (_inFrame)
        {
            var written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _pendingScreenshots.Add((path, written));
            return written.Task;
        }
        return _screenshots.Write(CaptureFrame(), path);
    }

    /// <summary>
    /// The current frame's pixels (RGBA, top row first), in the window's pixels. Call between frames; the scene is drawn again, unchanged, and read back.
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
        _picture.ClearBackground();
        _renderer.BeginFrame(_canvasToWindow);
        Root.Draw(_renderer);
        _renderer.EndFrame();
        return ReadBack();
    }

    /// <summary>Converts a canvas point into window pixels.</summary>
    public Vector2 CanvasToWindowPoint(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, _canvasToWindow);

    /// <summary>Closes the window and releases the font and textures.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        AssertThread();
        _disposed = true;
        _pacer.Dispose();
        _picture.Dispose();
        _renderer.Dispose();
        _window.Dispose();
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

    private void Draw(ulong signature, double start)
    {
        try
        {
            _picture.Draw(_list, signature, start, _canvasToWindow, _windowToCanvas,
                _pendingScreenshots.Count > 0 ? WritePendingScreenshots : null);
        }
        finally
        {
            // EndDrawing polls for input; the regions' path shows the frame without it, so it polls here.
            if (_picture.LastShownInRegions) _window.PollEvents();
            else _window.MarkPolled();
        }
    }

    /// <summary>
    /// Resizes the window to <paramref name="size"/> in window units at a UI scale of 100 %: that times
    /// the monitor's content scale in pixels (a resizable window to no less than
    /// <see cref="UiRoot.MinimumSize"/> pixels), as a headless host takes it; the root takes the new
    /// size in the frame after the window system has applied it.
    /// </summary>
    public void ResizeWindow(Vector2 size)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        AssertThread();
        size *= _window.ContentScale;
        if (_options.Resizable) size = Vector2.Max(size, UiRoot.MinimumSize);
        _window.SetSize(size);
    }

    private void UpdateFit()
    {
        float content = _window.ReadContentScale();
        var window = _window.Size;
        // A minimised window reports no size; keep the last fit so the pointer mapping stays finite.
        if (window.X <= 0 || window.Y <= 0) return;
        if (_fitted && content != _fitContent && _options.Resizable)
        {
            // Moved to a monitor of another scale: the window keeps its size in units, as a window
            // manager that scales windows to their monitor would make it; the screens take the new
            // scale at once and the window's new size when it comes.
            _window.SetSize(Vector2.Max(window * (content / _fitContent), UiRoot.MinimumSize));
        }
        if (_options.Resizable && (window.X < UiRoot.MinimumSize.X || window.Y < UiRoot.MinimumSize.Y))
        {
            // Without a window manager nothing holds the least size but this: the window is put back,
            // and the screens keep the least size meanwhile (what does not fit is cut off, not squeezed).
            window = Vector2.Max(window, UiRoot.MinimumSize);
            _window.SetSize(window);
        }
        // The content scale and the UI scale together are held where they would leave the screens
        // less than the least size: a 1280×800 window on a 200 % monitor lays out at 960×600 units
        // drawn at 133 %, its text rasterised at that size (so still sharp), rather than at 640×400.
        var (size, scale) = UiRoot.Fit(window, Root.UiScale * content);
        var fit = Matrix3x2.CreateScale(scale);
        bool resized = size != Root.Size;
        Root.Resize(size, scale);
        // A new size or scale lays out and shows a new scene: it must be drawn again, whole. The first
        // fit is the window's opening size, which its buffers already have.
        if (fit != _canvasToWindow || resized || window != _fitWindow) _picture.Refit(resized: _fitted);
        _fitted = true;
        _fitWindow = window;
        _fitContent = content;
        _canvasToWindow = fit;
        Matrix3x2.Invert(_canvasToWindow, out _windowToCanvas);
        _window.WindowToCanvas = _windowToCanvas;
    }

    private PixelImage ReadBack()
    {
        Rlgl.DrawRenderBatchActive();
        // The framebuffer's own size: Raylib's LoadImageFromScreen multiplies the window's size by the
        // content scale, which is the framebuffer only in its HiDPI mode.
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var image = new PixelImage(width, height);
            new ReadOnlySpan<byte>(pixels, width * height * 4).CopyTo(image.Pixels);
            image.MarkChanged();
            return image;
        }
        finally
        {
            RL.MemFree(pixels);
        }
    }

    private void WritePendingScreenshots()
    {
        try
        {
            var image = ReadBack();
            foreach (var (path, written) in _pendingScreenshots)
                _screenshots.Write(image, path).ContinueWith(write => written.TrySetFromTask(write), TaskScheduler.Default);
        }
        catch (Exception e)
        {
            foreach (var (_, written) in _pendingScreenshots) written.TrySetException(e);
            throw;
        }
        finally
        {
            _pendingScreenshots.Clear();
        }
    }
}

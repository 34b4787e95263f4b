using System.Numerics;
using Raylib_cs;
using Tallora.Toolkit.Input;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// The Raylib window itself: opens and closes it (with its title and icon), tells its size, focus
/// and state, and polls its events into the frame's input. Knows nothing of frames or drawing.
/// </summary>
internal sealed class RaylibWindow : IDisposable
{
    private readonly RaylibInput _input;
    private readonly Action<string>? _logError;
    private IReadOnlyList<byte[]>? _iconPngs;
    private readonly Func<float>? _contentScale;
    private readonly bool _highDpi;
    private Matrix3x2 _windowToCanvas = Matrix3x2.Identity;
    private bool _inputPolled;
    private Vector2 _lastPointer;
    private bool _lastDown;

    /// <summary>
    /// Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display to
    /// open it on. <paramref name="logError"/> hears of an icon image that cannot be read.
    /// </summary>
    public RaylibWindow(string title, WindowOptions options, Action<string>? logError)
    {
        try
        {
            using var probe = DisplayProbe.Open(out var problem);
            if (problem != null) throw new WindowUnavailableException($"The window could not be opened: {problem}.");
            RaylibLog.Install();
            var flags = (ConfigFlags)0;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            // No HighDpiWindow flag: Raylib's HiDPI mode measures the window in pixels after a resize
            // but scaled units before, so the window is measured in pixels throughout and the host
            // scales the screens itself (ContentScale).
            if (options.Msaa == true) flags |= ConfigFlags.Msaa4xHint;
            RL.SetConfigFlags(flags);
            // A resizable window opens at the least size the screens are made for, or more.
            int width = options.Width, height = options.Height;
            if (options.Resizable)
                (width, height) = (Math.Max(width, (int)UiRoot.MinimumSize.X), Math.Max(height, (int)UiRoot.MinimumSize.Y));
            RL.InitWindow(width, height, title);
            if (!RL.IsWindowReady())
                throw new WindowUnavailableException("The window could not be opened; is a display available (DISPLAY, or run under xvfb-run)?");
            // Escape belongs to the app (closing pop-ups, leaving fields), not to Raylib.
            RL.SetExitKey(KeyboardKey.Null);
            // A host that waits for events paces itself; Raylib's own pacing would only add sleeps to drawn frames.
            RL.SetTargetFPS(options.WaitForEvents ? 0 : options.TargetFps);
            RL.SetWindowMinSize((int)UiRoot.MinimumSize.X, (int)UiRoot.MinimumSize.Y);
            _contentScale = options.ContentScale;
            _highDpi = options.HighDpi;
            ContentScale = ReadContentScale();
            // The size asked for is in window units: on a HiDPI monitor that is more pixels, up to the monitor's.
            if (ContentScale != 1) OpenAt(OpeningSize(width, height, ContentScale));
            _input = RaylibInput.Open(options.ReadEveryPress);
            // The icon is given after the first frame (SetIconOnce): decoding its images is no work of that frame.
            _iconPngs = options.IconPngs;
            _logError = logError;
        }
        catch
        {
            _input?.Dispose();
            if (RL.IsWindowReady()) RL.CloseWindow();
            throw;
        }
    }

    /// <summary>
    /// The monitor's content scale (1 to 4; 1 when the options turn HiDPI off), as read by the last
    /// <see cref="ReadContentScale"/>.
    /// </summary>
    public float ContentScale { get; private set; } = 1;

    /// <summary>Reads the monitor's content scale now (cheap: the window system keeps it) into <see cref="ContentScale"/>.</summary>
    public float ReadContentScale()
    {
        float scale = 1;
        // On macOS a window's size is in points and its framebuffer, without Raylib's HiDPI mode, too:
        // the system scales the whole window itself, so the screens take no content scale of their own.
        if (_highDpi && !OperatingSystem.IsMacOS())
        {
            if (_contentScale != null) scale = _contentScale();
            else
            {
                var dpi = RL.GetWindowScaleDPI();
                scale = MathF.Max(dpi.X, dpi.Y);
            }
        }
        ContentScale = float.IsFinite(scale) ? Math.Clamp(scale, 1f, 4f) : 1f;
        return ContentScale;
    }

    // Window units times the content scale, as far as the monitor has room (a window larger than its
    // monitor would open cut off), and never below the least size.
    private static Vector2 OpeningSize(int width, int height, float scale)
    {
        var size = new Vector2(width, height) * scale;
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0) size = Vector2.Min(size, new Vector2(mw, mh));
        return Vector2.Max(size, UiRoot.MinimumSize);
    }

    // Resizes the window just opened, centred on its monitor as it was opened.
    private static void OpenAt(Vector2 size)
    {
        int monitor = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(monitor);
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        int w = (int)MathF.Round(size.X), h = (int)MathF.Round(size.Y);
        RL.SetWindowSize(w, h);
        if (mw > 0 && mh > 0) RL.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Gives the window its icon (the options' images), the first time only.</summary>
    public void SetIconOnce()
    {
        if (_iconPngs is not { } pngs) return;
        _iconPngs = null;
        WindowIcon.Set(pngs, _logError);
    }

    /// <summary>The input read so far for the coming frame.</summary>
    public InputFrame Input { get; } = new();

    /// <summary>The window's width in pixels (the pointer's and the scissor's units too).</summary>
    public int Width => RL.GetScreenWidth();

    /// <summary>The window's height in pixels.</summary>
    public int Height => RL.GetScreenHeight();

    /// <summary>The window's size in pixels.</summary>
    public Vector2 Size => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Asks the window system for a new size in pixels; <see cref="Size"/> tells it once applied.</summary>
    public void SetSize(Vector2 size) => RL.SetWindowSize((int)MathF.Round(size.X), (int)MathF.Round(size.Y));

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool Focused => RL.IsWindowFocused();

    /// <summary>Whether the user asked to close the window.</summary>
    public bool ShouldClose => RL.WindowShouldClose();

    /// <summary>Whether the window's size changed at the last poll.</summary>
    public bool Resized => RL.IsWindowResized();

    /// <summary>Which way the window reads its input, in words for the log.</summary>
    public string InputPath => _input.Path;

    /// <summary>Whether every press and release is seen, even a press and release within one poll.</summary>
    public bool SeesEveryPress => _input.SeesEveryEvent;

    /// <summary>Whether the window's events were polled since input was last read (a shown frame polls them).</summary>
    public bool InputPolled => _inputPolled;

    /// <summary>The matrix from window units to canvas units, which input is mapped with.</summary>
    public Matrix3x2 WindowToCanvas
    {
        get => _windowToCanvas;
        set => _windowToCanvas = value;
    }

    /// <summary>
    /// Whether the input read differs from what the last frame saw: events, the wheel, a moved
    /// pointer or a changed button.
    /// </summary>
    public bool HasNewInput =>
        Input.Events.Count > 0 || Input.Wheel != 0
        || Input.Pointer != _lastPointer || Input.PointerDown != _lastDown;

    /// <summary>
    /// Reads what Raylib gathered at its last poll into <see cref="Input"/>, adding keys and characters
    /// to those read already (a poll drops the ones of the poll before).
    /// </summary>
    public void ReadInput()
    {
        if (!_inputPolled) PollEvents();
        _input.Poll(Input, _windowToCanvas);
        _inputPolled = false;
        // From here on, the next read needs a poll of its own, unless a shown frame's EndDrawing made one.
    }

    /// <summary>Polls the window's events.</summary>
    public void PollEvents()
    {
        RL.PollInputEvents();
        MarkPolled();
    }

    /// <summary>Polls of the window's events so far.</summary>
    public long Polls { get; private set; }

    /// <summary>Marks a poll made elsewhere (Raylib's EndDrawing polls); the next read takes what it gathered.</summary>
    public void MarkPolled()
    {
        Polls++;
        _input.Polled();
        _inputPolled = true;
    }

    /// <summary>Ends the frame's input: what it saw is kept to tell new input from, and its events are cleared.</summary>
    public void EndFrame()
    {
        _lastPointer = Input.Pointer;
        _lastDown = Input.PointerDown;
        Input.ClearFrameEvents();
    }

    /// <summary>Closes the window.</summary>
    public void Dispose()
    {
        _input.Dispose();
        RL.CloseWindow();
    }
}

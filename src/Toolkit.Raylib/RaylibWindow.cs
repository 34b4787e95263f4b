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
            if (options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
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

    /// <summary>Gives the window its icon (the options' images), the first time only.</summary>
    public void SetIconOnce()
    {
        if (_iconPngs is not { } pngs) return;
        _iconPngs = null;
        WindowIcon.Set(pngs, _logError);
    }

    /// <summary>The input read so far for the coming frame.</summary>
    public InputFrame Input { get; } = new();

    /// <summary>The window's width in window units (pointer and scissor units; pixels unless HiDPI scales them).</summary>
    public int Width => RL.GetScreenWidth();

    /// <summary>The window's height in window units.</summary>
    public int Height => RL.GetScreenHeight();

    /// <summary>The window's size in window units.</summary>
    public Vector2 Size => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Asks the window system for a new size in window pixels; <see cref="Size"/> tells it once applied.</summary>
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

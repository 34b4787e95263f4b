using System.Numerics;
using System.Text;
using Raylib_cs;
using Tallora.Toolkit.Input;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Reads the window's input into an <see cref="InputFrame"/>. On X11 every press, release and key
/// press comes from an <see cref="XInputHook"/> in the order the user made them, with its position
/// and modifiers; elsewhere the button is sampled at each poll, as Raylib keeps it, and keys come
/// from Raylib's queue of presses. Typed characters and the pointer come from Raylib either way.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    // The keys the toolkit knows: adding one is adding its row here.
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.KeypadEnter),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Equal, Key.Equal),
        (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.Zero, Key.Zero),
        (KeyboardKey.KpAdd, Key.KeypadAdd),
        (KeyboardKey.KpSubtract, Key.KeypadSubtract),
    ];

    private const uint ShiftMask = 1, ControlMask = 1 << 2;
    private const int RaylibCharacterQueue = 16;

    private readonly XInputHook? _hook;
    private readonly List<XInputEvent> _events = new(64);
    private readonly List<ulong> _symbols = new(64);
    private readonly List<char> _typed = new(64);
    private readonly List<int> _runs = new(64);

    private RaylibInput(XInputHook? hook, string path)
    {
        _hook = hook;
        Path = path;
    }

    /// <summary>Which way input is read, in words for the log.</summary>
    public string Path { get; }

    /// <summary>Whether every press and release is seen (the X11 hook), not only the state at each poll.</summary>
    public bool SeesEveryEvent => _hook != null;

    /// <summary>Starts reading the window's input; call on the window's thread once it is open.</summary>
    public static RaylibInput Open(bool readEveryPress)
    {
        string reason = "turned off";
        var hook = readEveryPress ? XInputHook.TryInstall(out reason) : null;
        return hook != null
            ? new RaylibInput(hook, "every press and release, read from the X connection")
            : new RaylibInput(null, $"the button state sampled once a poll ({reason})");
    }

    /// <summary>Marks a poll of the window library's events; call right after each.</summary>
    public void Polled() => _hook?.Commit();

    /// <summary>Adds what the last poll read to <paramref name="frame"/>; the pointer is mapped into canvas units.</summary>
    public void Poll(InputFrame frame, in Matrix3x2 windowToCanvas)
    {
        frame.Pointer = Vector2.Transform(RL.GetMousePosition(), windowToCanvas);
        frame.Shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        frame.Control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)
            // Command plays Control's part on a Mac.
            || (OperatingSystem.IsMacOS() && (RL.IsKeyDown(KeyboardKey.LeftSuper) || RL.IsKeyDown(KeyboardKey.RightSuper)));
        ReadTyped();
        if (_hook != null) ReadEvents(frame, windowToCanvas);
        else ReadSampled(frame);
    }

    /// <summary>Takes the hook off the X connection; call before the window closes.</summary>
    public void Dispose() => _hook?.Dispose();

    // Raylib's characters, as UTF-16, with where each character (one or two units) ends.
    private void ReadTyped()
    {
        _typed.Clear();
        _runs.Clear();
        Span<char> units = stackalloc char[2];
        for (int codepoint = RL.GetCharPressed(); codepoint != 0; codepoint = RL.GetCharPressed())
        {
            if (!Rune.IsValid(codepoint)) continue;
            // Characters beyond the BMP become a surrogate pair, as .NET strings hold them.
            int n = new Rune(codepoint).EncodeToUtf16(units);
            for (int i = 0; i < n; i++) _typed.Add(units[i]);
            _runs.Add(_typed.Count);
        }
    }

    private void ReadSampled(InputFrame frame)
    {
        frame.PointerDown = RL.IsMouseButtonDown(MouseButton.Left);
        frame.Wheel += RL.GetMouseWheelMove();
        AddTyped(frame, 0, _runs.Count);
        // Raylib queues presses, so a tap within one poll is seen; repeats it flags per poll.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
            if (ToKey((KeyboardKey)code) is { } key) frame.AddKey(key);
        foreach (var (raylibKey, key) in Keys)
            if (RL.IsKeyPressedRepeat(raylibKey))
                frame.AddKey(key);
    }

    private void ReadEvents(InputFrame frame, in Matrix3x2 windowToCanvas)
    {
        _events.Clear();
        _hook!.Drain(_events);
        // Events come in the window's pixels; the pointer's units differ where the window is scaled (HiDPI).
        int renderWidth = RL.GetRenderWidth();
        float pixel = renderWidth > 0 ? (float)RL.GetScreenWidth() / renderWidth : 1f;

        // Each key press that types a character takes the next one, so text and keys keep their order;
        // where the counts differ (an input method composing, a dead key) the text goes in one run
        // at the first such press.
        _symbols.Clear();
        int typing = 0;
        foreach (var e in _events)
        {
            ulong symbol = e.IsKeyPress ? _hook.KeySymbol(e) : 0;
            _symbols.Add(symbol);
            if (e.IsKeyPress && XKeySymbols.Types(symbol, e.State)) typing++;
        }
        // Raylib holds 16 characters from one poll and drops the rest; past that, each typing key
        // press types what the keyboard map gives it.
        bool overflowed = _runs.Count >= RaylibCharacterQueue && typing > _runs.Count;
        bool oneEach = typing == _runs.Count || overflowed;
        int nextRun = 0;
        Span<char> units = stackalloc char[2];
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.IsKeyPress)
            {
                if (XKeySymbols.Types(_symbols[i], e.State))
                {
                    if (nextRun < _runs.Count)
                    {
                        int take = oneEach ? 1 : _runs.Count;
                        AddTyped(frame, nextRun, take);
                        nextRun += take;
                    }
                    else if (overflowed)
                    {
                        int n = _hook.Character(e, units);
                        for (int u = 0; u < n; u++) frame.AddCharacter(units[u]);
                    }
                }
                if (ToKey(XKeySymbols.ToRaylib(_symbols[i])) is { } key)
                    frame.AddKey(key, (e.State & ShiftMask) != 0, (e.State & ControlMask) != 0);
            }
            else if (e.IsButtonPress && e.Detail is 4 or 5)
            {
                // The wheel is buttons 4 (away from the user) and 5, one press a notch.
                frame.Wheel += e.Detail == 4 ? 1 : -1;
            }
            else if (e.Detail == 1)
            {
                var at = Vector2.Transform(new Vector2(e.X, e.Y) * pixel, windowToCanvas);
                frame.AddPointerButton(e.IsButtonPress, at);
            }
        }
        AddTyped(frame, nextRun, _runs.Count - nextRun);
        // The pointer ends where the window library last saw it.
        frame.Pointer = Vector2.Transform(RL.GetMousePosition(), windowToCanvas);
    }

    // Adds characters [first, first + count) of the ones read, by character (a surrogate pair is one).
    private void AddTyped(InputFrame frame, int first, int count)
    {
        if (count <= 0) return;
        int start = first == 0 ? 0 : _runs[first - 1];
        int end = _runs[first + count - 1];
        for (int i = start; i < end; i++) frame.AddCharacter(_typed[i]);
    }

    private static Key? ToKey(KeyboardKey raylibKey)
    {
        foreach (var (r, key) in Keys)
            if (r == raylibKey) return key;
        return null;
    }
}

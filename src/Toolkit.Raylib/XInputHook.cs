using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Sees every button press and release and every key press the window's X connection reads, in
/// order and with its position. The window library keeps only the button state, which a press and
/// release within one poll leave unchanged (a zero-length click, a touchpad's tap); this hook sits in
/// front of Xlib's own converter of those events from the wire, so nothing can pass it unseen.
/// </summary>
/// <remarks>
/// Xlib calls the hook while it reads events, on whichever thread is reading, with the display
/// locked; the hook records the event under a lock of its own and calls nothing of Xlib's. The
/// window host marks each poll of the window library (<see cref="Commit"/>): only events read
/// before the last poll are handed out, since those are the ones the library has taken in too (the
/// typed characters, the pointer's position), so both stay in step.
/// </remarks>
internal sealed unsafe class XInputHook : IDisposable
{
    private const int KeyPress = 2, ButtonPress = 4, ButtonRelease = 5;
    private static readonly int[] Hooked = [KeyPress, ButtonPress, ButtonRelease];
    // A window whose thread stops taking its input (it never should) does not grow without bound.
    private const int Capacity = 1 << 16;
    // Xlib's XEvent: a union of 24 longs.
    private const int XEventSize = 24 * 8;

    private static XInputHook? s_current;
    private static nint s_xlibConverter;

    private readonly object _gate = new();
    private readonly List<XInputEvent> _pending = new(256);
    private readonly nint _display;
    private readonly nint[] _previous = new nint[Hooked.Length];
    private readonly delegate* unmanaged[Cdecl]<nint, int, nint, nint> _setWireToEvent;
    private readonly delegate* unmanaged[Cdecl]<nint, byte, int, int, ulong> _keycodeToKeysym;
    private readonly delegate* unmanaged[Cdecl]<XEventHead*, byte*, int, ulong*, nint, int> _lookupString;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, delegate* unmanaged[Cdecl]<nint, XEventHead*, nint, int>, nint, int> _checkIfEvent;
    private int _committed;
    private bool _disposed;

    private XInputHook(nint display, nint setWireToEvent, nint keycodeToKeysym, nint lookupString, nint checkIfEvent)
    {
        _checkIfEvent = (delegate* unmanaged[Cdecl]<nint, byte*, delegate* unmanaged[Cdecl]<nint, XEventHead*, nint, int>, nint, int>)checkIfEvent;
        _display = display;
        _lookupString = (delegate* unmanaged[Cdecl]<XEventHead*, byte*, int, ulong*, nint, int>)lookupString;
        _setWireToEvent = (delegate* unmanaged[Cdecl]<nint, int, nint, nint>)setWireToEvent;
        _keycodeToKeysym = (delegate* unmanaged[Cdecl]<nint, byte, int, int, ulong>)keycodeToKeysym;
    }

    /// <summary>
    /// Installs the hook on the X connection of the GL context current on this thread (the window's).
    /// Returns null, with the reason, where there is none: not X11 (Wayland, another system), or a
    /// context made through EGL.
    /// </summary>
    public static XInputHook? TryInstall(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { reason = "not an X11 system"; return null; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) { reason = "libX11 is not loaded"; return null; }
        if (!NativeLibrary.TryGetExport(x11, "XESetWireToEvent", out var setWireToEvent)
            || !NativeLibrary.TryGetExport(x11, "_XWireToEvent", out var converter)
            || !NativeLibrary.TryGetExport(x11, "XkbKeycodeToKeysym", out var keycodeToKeysym)
            || !NativeLibrary.TryGetExport(x11, "XLookupString", out var lookupString)
            || !NativeLibrary.TryGetExport(x11, "XCheckIfEvent", out var checkIfEvent))
        {
            reason = "libX11 lacks an event hook";
            return null;
        }
        nint display = CurrentGlxDisplay();
        if (display == 0) { reason = "the window is not drawn through GLX on an X display (Wayland or EGL)"; return null; }
        if (Volatile.Read(ref s_current) != null) { reason = "another window holds the hook"; return null; }
        s_xlibConverter = converter;
        var hook = new XInputHook(display, setWireToEvent, keycodeToKeysym, lookupString, checkIfEvent);
        Volatile.Write(ref s_current, hook);
        for (int i = 0; i < Hooked.Length; i++)
            hook._previous[i] = hook._setWireToEvent(display, Hooked[i], (nint)(delegate* unmanaged[Cdecl]<nint, XEventHead*, nint, int>)&Convert);
        reason = "";
        return hook;
    }

    /// <summary>The X display of the GL context current on this thread, or 0 where it is not drawn through GLX.</summary>
    internal static nint CurrentGlxDisplay()
    {
        foreach (var name in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            if (!NativeLibrary.TryLoad(name, out var glx)) continue;
            if (!NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out var get)) continue;
            nint display = ((delegate* unmanaged[Cdecl]<nint>)get)();
            if (display != 0) return display;
        }
        return 0;
    }

    /// <summary>
    /// Marks the events the window library's last poll took in; call on the window's thread right after it.
    /// </summary>
    /// <remarks>
    /// The library's poll ends with a flush, which may read events that arrive meanwhile into Xlib's
    /// queue: those have passed the hook but not the library, whose characters and pointer for them
    /// come with the next poll. They stay back until then, so that text typed faster than the window
    /// polls (a burst, a barcode scanner) is not counted before its characters are there.
    /// </remarks>
    public void Commit()
    {
        int unread = 0;
        // XCheckIfEvent walks the queue (reading what has arrived, as the flush does) and removes
        // nothing, since the predicate never matches.
        byte* unused = stackalloc byte[XEventSize];
        _checkIfEvent(_display, unused, &CountQueued, (nint)(&unread));
        lock (_gate) _committed = Math.Max(0, _pending.Count - unread);
    }

    /// <summary>Moves the events of the polls so far, oldest first, into <paramref name="into"/>.</summary>
    public void Drain(List<XInputEvent> into)
    {
        lock (_gate)
        {
            if (_committed == 0) return;
            for (int i = 0; i < _committed; i++) into.Add(_pending[i]);
            _pending.RemoveRange(0, _committed);
            _committed = 0;
        }
    }

    /// <summary>The X key symbol of a key event's key in its keyboard group, at the unshifted level (call on the window's thread).</summary>
    public ulong KeySymbol(in XInputEvent e)
    {
        int group = (int)(e.State >> 13) & 3;
        ulong keysym = _keycodeToKeysym(_display, (byte)e.Detail, group, 0);
        // A group without this key (a second layout) falls back to the first, as shortcuts do.
        return keysym != 0 || group == 0 ? keysym : _keycodeToKeysym(_display, (byte)e.Detail, 0, 0);
    }

    /// <summary>
    /// The character a key press types by the keyboard map alone, without an input method, as
    /// UTF-16 in <paramref name="into"/> (two units at most); returns how many units, 0 for none.
    /// Call on the window's thread.
    /// </summary>
    public int Character(in XInputEvent e, Span<char> into)
    {
        var key = new XEventHead { Type = e.Type, Display = _display, X = e.X, Y = e.Y, State = e.State, Detail = e.Detail, SameScreen = 1 };
        byte* latin1 = stackalloc byte[8];
        ulong keysym = 0;
        int n = _lookupString(&key, latin1, 8, &keysym, 0);
        int codepoint = XKeySymbols.ToUnicode(keysym);
        if (codepoint == 0 && n == 1) codepoint = latin1[0];
        // Control characters are keys (Tab, Enter), not text, as the window library has it.
        if (codepoint < 32 || codepoint is >= 127 and < 160 || !Rune.IsValid(codepoint)) return 0;
        return new Rune(codepoint).EncodeToUtf16(into);
    }

    /// <summary>Puts Xlib's converters back; call before the window (and its display) closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < Hooked.Length; i++) _setWireToEvent(_display, Hooked[i], _previous[i]);
        Volatile.Write(ref s_current, null);
    }

    private void Record(XEventHead* e)
    {
        int type = e->Type & 0x7f;
        lock (_gate)
        {
            if (_pending.Count >= Capacity) return;
            _pending.Add(new XInputEvent((byte)type, e->X, e->Y, e->State, e->Detail));
        }
    }

    // Counts the hooked events waiting in Xlib's queue; called by XCheckIfEvent with the display locked.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CountQueued(nint display, XEventHead* e, nint count)
    {
        if (Array.IndexOf(Hooked, e->Type & 0x7f) >= 0) (*(int*)count)++;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Convert(nint display, XEventHead* re, nint wire)
    {
        var hook = Volatile.Read(ref s_current);
        int type = *(byte*)wire & 0x7f;
        nint previous = s_xlibConverter;
        if (hook != null && hook._display == display)
        {
            int index = Array.IndexOf(Hooked, type);
            if (index >= 0 && hook._previous[index] != 0) previous = hook._previous[index];
        }
        int converted = ((delegate* unmanaged[Cdecl]<nint, XEventHead*, nint, int>)previous)(display, re, wire);
        if (converted != 0 && hook != null && hook._display == display)
        {
            try { hook.Record(re); }
            catch
            {
                // An exception must never unwind into Xlib.
            }
        }
        return converted;
    }

    // Xlib's XKeyEvent and XButtonEvent, which share their layout (the key code in the button's place).
    [StructLayout(LayoutKind.Sequential)]
    private struct XEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window, Root, Subwindow, Time;
        public int X, Y, XRoot, YRoot;
        public uint State;
        public uint Detail;
        public int SameScreen;
    }
}

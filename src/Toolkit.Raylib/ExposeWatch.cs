using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Notices when the X server reports that part of the window was exposed: its pixels there were
/// lost (another window lay over it and went away, it was mapped again) and show whatever was on
/// the screen before, until the window draws them again. The window library reads those events
/// but tells nothing of them, and a window that shows its frames region by region, or draws
/// nothing while nothing changes, would otherwise go on showing the other window's picture.
/// </summary>
/// <remarks>
/// It sits in front of Xlib's converter of Expose events from the wire, as <see cref="XInputHook"/>
/// does for input, and only raises a flag: Xlib calls it while reading, with the display locked.
/// Null where the window is not drawn through GLX on an X display.
/// </remarks>
internal sealed unsafe class ExposeWatch : IDisposable
{
    private const int Expose = 12;

    private static ExposeWatch? s_current;
    private static nint s_xlibConverter;

    private readonly nint _display;
    private readonly delegate* unmanaged[Cdecl]<nint, int, nint, nint> _setWireToEvent;
    private readonly nint _previous;
    private int _exposed;
    private bool _disposed;

    private ExposeWatch(nint display, delegate* unmanaged[Cdecl]<nint, int, nint, nint> setWireToEvent)
    {
        _display = display;
        _setWireToEvent = setWireToEvent;
        Volatile.Write(ref s_current, this);
        _previous = setWireToEvent(display, Expose, (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, int>)&Convert);
    }

    /// <summary>Watches the window whose GL context is current on this thread, or returns null.</summary>
    public static ExposeWatch? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XESetWireToEvent", out var setWireToEvent)
            || !NativeLibrary.TryGetExport(x11, "_XWireToEvent", out var converter))
            return null;
        nint display = XInputHook.CurrentGlxDisplay();
        if (display == 0 || Volatile.Read(ref s_current) != null) return null;
        s_xlibConverter = converter;
        return new ExposeWatch(display, (delegate* unmanaged[Cdecl]<nint, int, nint, nint>)setWireToEvent);
    }

    /// <summary>Whether an exposure was read since the last <see cref="TakeExposed"/>.</summary>
    public bool Exposed => Volatile.Read(ref _exposed) != 0;

    /// <summary>Whether an exposure was read since the last call; forgets it.</summary>
    public bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) != 0;

    /// <summary>Puts Xlib's converter back; call before the window (and its display) closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _setWireToEvent(_display, Expose, _previous);
        Volatile.Write(ref s_current, null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Convert(nint display, nint xevent, nint wire)
    {
        var watch = Volatile.Read(ref s_current);
        nint previous = watch != null && watch._display == display && watch._previous != 0 ? watch._previous : s_xlibConverter;
        int converted = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int>)previous)(display, xevent, wire);
        if (watch != null && watch._display == display) Volatile.Write(ref watch._exposed, 1);
        return converted;
    }
}

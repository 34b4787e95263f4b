using System.Runtime.InteropServices;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Opens an X display connection before Raylib tries: when GLFW cannot open a display, Raylib's
/// InitWindow goes on and crashes the process instead of failing. The connection is held until the
/// window is open, because an X server resets (and briefly refuses clients) whenever its last
/// client leaves; closing the probe first would cause exactly that.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    // How long to keep trying while a server resets after its previous last client left.
    private static readonly TimeSpan ResetAllowance = TimeSpan.FromSeconds(3);

    private nint _library;
    private nint _connection;
    private delegate* unmanaged[Cdecl]<nint, int> _close;

    private DisplayProbe() { }

    /// <summary>
    /// A held connection to the display (null where no probe is needed: Windows, macOS), or null with
    /// <paramref name="problem"/> saying why no display can be opened.
    /// </summary>
    public static DisplayProbe? Open(out string? problem)
    {
        problem = null;
        // Windows and macOS always have a display; X11 is what the Linux build of Raylib uses.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no X display is set (DISPLAY is empty); run under xvfb-run, or on a desktop";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            problem = "libX11 is not installed, so no X display can be opened";
            return null;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            problem = "libX11 lacks XOpenDisplay";
            return null;
        }
        var openDisplay = (delegate* unmanaged[Cdecl]<byte*, nint>)open;
        var deadline = DateTime.UtcNow + ResetAllowance;
        // A null name makes Xlib read DISPLAY itself, exactly as GLFW will.
        nint connection = openDisplay(null);
        while (connection == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
            connection = openDisplay(null);
        }
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            problem = $"the X display '{display}' cannot be opened";
            return null;
        }
        return new DisplayProbe { _library = x11, _connection = connection, _close = (delegate* unmanaged[Cdecl]<nint, int>)close };
    }

    /// <summary>Closes the connection.</summary>
    public void Dispose()
    {
        if (_connection != 0) _close(_connection);
        _connection = 0;
        if (_library != 0) NativeLibrary.Free(_library);
        _library = 0;
    }
}

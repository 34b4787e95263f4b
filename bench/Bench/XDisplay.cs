using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tallora.Bench;

/// <summary>
/// The X display the window figures are measured on: the one in DISPLAY, or an Xvfb of the
/// benchmark's own (black, 1280 × 800) that stops with it. Reads screen pixels and moves and clicks
/// the pointer, as a user would.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly nint _display;
    private readonly nint _root;
    private Process? _xvfb;

    private XDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
        _display = XOpenDisplay(name);
        if (_display == 0) throw new InvalidOperationException($"The X display {name} cannot be opened.");
        _root = XDefaultRootWindow(_display);
    }

    /// <summary>The display's name, for the DISPLAY of the measured programs.</summary>
    public string Name { get; }

    /// <summary>The Xvfb process when it is the benchmark's own (its CPU counts towards each window's).</summary>
    public Process? Server => _xvfb;

    public static XDisplay Open()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new XDisplay(existing, null);
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int number = Random.Shared.Next(300, 3000);
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { ":" + number, "-displayfd", "1", "-noreset", "-br", "-screen", "0", "1280x800x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(a);
            var xvfb = Process.Start(start)!;
            xvfb.BeginErrorReadLine();
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && line.Result?.Trim() == number.ToString()) return new XDisplay(":" + number, xvfb);
            xvfb.Kill();
            xvfb.WaitForExit();
        }
        throw new InvalidOperationException("Xvfb could not be started (apt-get install xvfb).");
    }

    /// <summary>The colour of a screen pixel as 0xRRGGBB.</summary>
    public uint Pixel(int x, int y)
    {
        var image = XGetImage(_display, _root, x, y, 1, 1, ~0UL, 2 /* ZPixmap */);
        if (image == 0) return 0;
        uint pixel = (uint)XGetPixel(image, 0, 0) & 0xFFFFFF;
        XDestroyImage(image);
        return pixel;
    }

    /// <summary>
    /// Where a window of the given size opens: Raylib centres it on the screen, so on a screen larger than
    /// the benchmark's own (xvfb-run's default, say) every probe and click is shifted by this.
    /// </summary>
    public (int X, int Y) CentredOrigin(int width, int height) =>
        (Math.Max(0, (XDisplayWidth(_display, 0) - width) / 2), Math.Max(0, (XDisplayHeight(_display, 0) - height) / 2));

    /// <summary>Moves the pointer to a screen point and clicks the left button there, holding it as long as a hand would.</summary>
    public void Click(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XTestFakeButtonEvent(_display, 1, true, 0);
        XFlush(_display);
        Thread.Sleep(80);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XFlush(_display);
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        if (_xvfb == null) return;
        _xvfb.Kill();
        _xvfb.WaitForExit();
        _xvfb.Dispose();
        _xvfb = null;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] private static extern ulong XGetPixel(nint image, int x, int y);
    [DllImport("libX11.so.6", EntryPoint = "XDestroyImage")] private static extern int XDestroyImageExport(nint image);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(nint display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(nint display, int screen);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);

    // XDestroyImage is a macro over the image's own destroy function; libX11 also exports it under that name.
    private static void XDestroyImage(nint image) => XDestroyImageExport(image);
}

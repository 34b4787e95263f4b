using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using StbImageSharp;
using Tallora.Merchant.Shell;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Window;

// The app on a HiDPI monitor as X11 desktops say it, the Xft.dpi resource: started on an X server of
// the test's own, it opens at 1280×800 units times the resource's scale (as far as the monitor has
// room), draws the sign-in screen at that scale (a control's pixels are its units times the scale)
// and a real click at the pixels of "Create an account" opens the registration window.
public sealed class HiDpiAppWindowTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tallora-hidpi-window-");

    public void Dispose() => _root.Delete(true);

    [SkippableTheory]
    [InlineData(192, 2560, 1600, 2f)]
    [InlineData(144, 1920, 1200, 1.5f)]
    // A 200 % monitor of 1280×800 pixels: the window opens as large as the monitor, not beyond it,
    // and the scale is held at 133 % so the screens get 960×600 units, not 640×400.
    [InlineData(192, 1280, 800, 4f / 3)]
    public async Task The_app_at_an_Xft_dpi_lays_out_in_units_draws_at_the_scale_and_a_click_at_the_pixels_lands(int dpi, int width, int height, float scale)
    {
        Skip.IfNot(File.Exists("/usr/bin/Xvfb"), "Xvfb (Debian package xvfb) is not installed: the test needs an X server of its own.");
        using var server = OwnXServer.Start(width, height);
        server.SetResource($"Xft.dpi:\t{dpi}\n");

        var shot = Path.Combine(_root.FullName, "sign-in.png");
        var script = Path.Combine(_root.FullName, "hidpi.txt");
        File.WriteAllText(script, $"""
            wait-focusable Card/SignInWindow/SignInButton 30
            frames 10
            screenshot {shot}
            dump
            wait-active Card/RegisterWindow true 60
            """);
        using var app = StartApp(server.Display, script);
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        app.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        app.BeginErrorReadLine();
        try
        {
            await Check(app, server, shot, scale, width, height, errors);
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
        }
    }

    private static async Task Check(Process app, OwnXServer server, string shot, float scale, int width, int height,
        System.Collections.Concurrent.ConcurrentQueue<string> errors)
    {
        var output = new List<string>();
        var rects = new Dictionary<string, float[]>();
        var clock = Stopwatch.StartNew();
        // The screenshot is written whole before the dump begins.
        while (!(rects.ContainsKey("Card/SignInWindow/SignInButton") && rects.ContainsKey("Card/SignInWindow/ToRegister"))
               && clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            var line = await app.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(90));
            if (line == null) break;
            output.Add(line);
            if (line.StartsWith('{') && JsonDocument.Parse(line).RootElement is var e && e.TryGetProperty("rect", out var r))
                rects[e.GetProperty("path").GetString()!] = r.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        }
        Assert.True(File.Exists(shot) && rects.ContainsKey("Card/SignInWindow/SignInButton") && rects.ContainsKey("Card/SignInWindow/ToRegister"),
            "no dump and screenshot came: " + string.Join("\n", output.TakeLast(5).Concat(errors.TakeLast(10))));

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        // The sign-in button, a filled control, spans its units times the scale in pixels.
        var button = rects["Card/SignInWindow/SignInButton"];
        // Near its ends, clear of the caption and the rounded corners.
        var fill = Pixel(image, (button[0] + 10) * scale, (button[1] + button[3] / 2) * scale);
        Assert.Equal(fill, Pixel(image, (button[0] + button[2] - 10) * scale, (button[1] + button[3] / 2) * scale));
        float row = (button[1] + button[3] / 2) * scale;
        float left = (button[0] + 10) * scale, right = (button[0] + button[2] - 10) * scale;
        while (left > 0 && Pixel(image, left - 1, row) == fill) left--;
        while (right < image.Width - 1 && Pixel(image, right + 1, row) == fill) right++;
        Assert.InRange(left, button[0] * scale - 2, button[0] * scale + 2);
        Assert.InRange(right + 1, (button[0] + button[2]) * scale - 2, (button[0] + button[2]) * scale + 2);

        // A click of the X server's own at the link's pixels (the window fills the screen from 0, 0).
        var link = rects["Card/SignInWindow/ToRegister"];
        server.Click((int)((link[0] + link[2] / 2) * scale), (int)((link[1] + link[3] / 2) * scale));
        var rest = app.StandardOutput.ReadToEndAsync();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(90)), "the app did not end after the click");
        Assert.True(app.ExitCode == 0, $"the registration window did not open after the click: {await rest}\n{string.Join("\n", errors)}");
    }

    private static (byte R, byte G, byte B) Pixel(ImageResult image, float x, float y)
    {
        int i = ((int)y * image.Width + (int)x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private Process StartApp(string display, string script)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = _root.FullName,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { typeof(MerchantApp).Assembly.Location, "--data-dir", Path.Combine(_root.FullName, "data"), "--script", script })
            start.ArgumentList.Add(a);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        var home = Path.Combine(_root.FullName, "home");
        Directory.CreateDirectory(home);
        start.Environment["HOME"] = home;
        foreach (var name in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_RUNTIME_DIR", "DBUS_SESSION_BUS_ADDRESS" }) start.Environment.Remove(name);
        start.Environment["DISPLAY"] = display;
        return Process.Start(start) ?? throw new InvalidOperationException("The app did not start.");
    }

    // An Xvfb of the test's own on a free display number, stopped when the test ends (its shell's
    // standard input closes then, also when the test process dies).
    private sealed class OwnXServer : IDisposable
    {
        private readonly Process _xvfb;
        private readonly nint _connection;

        private OwnXServer(Process xvfb, string display, nint connection)
        {
            _xvfb = xvfb;
            Display = display;
            _connection = connection;
        }

        public string Display { get; }

        public static OwnXServer Start(int width, int height)
        {
            var failures = new List<string>();
            for (int attempt = 0; attempt < 8; attempt++)
            {
                int number = Random.Shared.Next(2000, 6000);
                if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
                var info = new ProcessStartInfo("/bin/sh")
                {
                    RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                };
                info.ArgumentList.Add("-c");
                info.ArgumentList.Add("Xvfb \":$0\" -displayfd 1 -noreset -screen 0 \"$1\" -nolisten tcp & x=$!; read _; kill $x 2>/dev/null; wait $x");
                info.ArgumentList.Add(number.ToString());
                info.ArgumentList.Add($"{width}x{height}x24");
                var xvfb = Process.Start(info)!;
                xvfb.BeginErrorReadLine();
                var line = xvfb.StandardOutput.ReadLineAsync();
                if (line.Wait(TimeSpan.FromSeconds(30)) && line.Result?.Trim() == number.ToString())
                {
                    var display = ":" + number;
                    // Held open, so the server keeps the resource and never resets between clients.
                    var connection = XOpenDisplay(display);
                    if (connection != 0) return new OwnXServer(xvfb, display, connection);
                }
                failures.Add($":{number}");
                Stop(xvfb);
            }
            throw new InvalidOperationException("Xvfb could not be started on " + string.Join(", ", failures));
        }

        // As `xrdb -merge` would set it: the resource string the window system reads when a window opens.
        public void SetResource(string text)
        {
            var bytes = Encoding.ASCII.GetBytes(text);
            XChangeProperty(_connection, XDefaultRootWindow(_connection), 23, 31, 8, 0, bytes, bytes.Length);
            XFlush(_connection);
        }

        // A press and release with no time between, through XTEST, as a touchpad's tap.
        public void Click(int x, int y)
        {
            XTestFakeMotionEvent(_connection, -1, x, y, 0);
            XTestFakeButtonEvent(_connection, 1, true, 0);
            XTestFakeButtonEvent(_connection, 1, false, 0);
            XFlush(_connection);
        }

        public void Dispose()
        {
            XCloseDisplay(_connection);
            Stop(_xvfb);
        }

        private static void Stop(Process process)
        {
            try
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It has gone already.
            }
            process.Dispose();
        }

        [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
        [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);

        [DllImport("libX11.so.6")]
        private static extern int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte[] data, int elements);

        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
    }
}

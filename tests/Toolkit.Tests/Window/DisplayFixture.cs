using System.Diagnostics;
using System.Runtime.InteropServices;

using static Tallora.Toolkit.Tests.Window.Xlib;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>
/// Makes sure an X display exists for the window tests: the one in DISPLAY, or an Xvfb started here
/// on a free display number, used once it reports that it accepts connections.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(30);
    private Process? _xvfb;
    private string? _display;
    private nint _held;

    /// <summary>Starts Xvfb when needed, and holds a connection to the display while the tests run.</summary>
    public DisplayFixture()
    {
        StartServerIfNeeded();
        // An X server resets, and refuses clients for a moment, whenever its last client leaves; a
        // connection held here keeps each test's window from closing onto the next one's opening.
        if (DisplayAvailability.SkipReason == null && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            try { _held = XOpenDisplay(0); }
            catch (DllNotFoundException) { _held = 0; }
        }
    }

    private void StartServerIfNeeded()
    {
        if (!DisplayAvailability.NeedsOwnServer || DisplayAvailability.XvfbPath == null) return;
        var failures = new List<string>();
        // Numbers are drawn at random from a high range, away from the low ones other tools (and
        // other test runs on this machine) take; a taken one makes Xvfb exit, and another is tried.
        for (int attempt = 0; attempt < 8 && _display == null; attempt++)
        {
            int number = Random.Shared.Next(200, 2000);
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var xvfb = StartXvfb(number);
            var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
            xvfb.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
            xvfb.BeginErrorReadLine();
            // -displayfd: Xvfb writes the display number once it accepts clients; end of output means it gave up.
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (line.Wait(StartBound) && line.Result?.Trim() == number.ToString())
            {
                _xvfb = xvfb;
                _display = ":" + number;
                break;
            }
            Stop(xvfb);
            failures.Add($":{number}: " + string.Join(" / ", errors.TakeLast(3)));
        }
        if (_display == null)
            throw new InvalidOperationException("Xvfb could not be started: " + string.Join("; ", failures));
        // GLFW reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        setenv("DISPLAY", _display, 1);
    }

    /// <summary>The display started here, or null when an existing one is used.</summary>
    public string? Display => _display;

    /// <inheritdoc />
    public void Dispose()
    {
        if (_held != 0) XCloseDisplay(_held);
        _held = 0;
        if (_xvfb == null) return;
        Stop(_xvfb);
        Environment.SetEnvironmentVariable("DISPLAY", null);
        unsetenv("DISPLAY");
    }

    // Xvfb runs under a small shell that stops it as soon as the shell's standard input closes: on
    // Dispose, or when the test process dies for any reason, so no server is left behind.
    private static Process StartXvfb(int number)
    {
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("\"$0\" \":$1\" -displayfd 1 -noreset -screen 0 1280x800x24 -nolisten tcp & x=$!; read _; kill $x 2>/dev/null; wait $x");
        info.ArgumentList.Add(DisplayAvailability.XvfbPath!);
        info.ArgumentList.Add(number.ToString());
        return Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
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

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);
}

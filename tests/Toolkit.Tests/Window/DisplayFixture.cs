using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>
/// Makes sure an X display exists for the window tests: the one in DISPLAY, or an Xvfb started here
/// on a free display number (Xvfb picks it and reports it once it accepts connections).
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(30);
    private readonly Process? _xvfb;

    /// <summary>Starts Xvfb when needed.</summary>
    public DisplayFixture()
    {
        if (!DisplayAvailability.NeedsOwnServer || DisplayAvailability.XvfbPath == null) return;
        // Xvfb runs under a small shell that kills it as soon as its standard input closes: on
        // Dispose, or when the test process dies for any reason, so no server is left behind.
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-c");
        // -displayfd: Xvfb chooses a free display and writes its number once it is ready for clients.
        info.ArgumentList.Add("\"$0\" -displayfd 1 -screen 0 1280x800x24 -nolisten tcp & x=$!; read _; kill $x; wait $x");
        info.ArgumentList.Add(DisplayAvailability.XvfbPath);
        _xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        _xvfb.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartBound) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop();
            throw new InvalidOperationException($"Xvfb did not report a display within {StartBound.TotalSeconds} s: " + string.Join(" / ", errors));
        }
        Display = ":" + line.Result.Trim();
        // GLFW reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        setenv("DISPLAY", Display, 1);
    }

    /// <summary>The display started here, or null when an existing one is used.</summary>
    public string? Display { get; }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_xvfb == null) return;
        Stop();
        Environment.SetEnvironmentVariable("DISPLAY", null);
        unsetenv("DISPLAY");
    }

    private void Stop()
    {
        try
        {
            // Closing the shell's input makes it stop Xvfb and wait for it.
            _xvfb!.StandardInput.Close();
            if (!_xvfb.WaitForExit(10_000)) _xvfb.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It has gone already.
        }
        _xvfb!.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);
}

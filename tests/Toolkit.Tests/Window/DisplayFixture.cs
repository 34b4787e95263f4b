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
        var info = new ProcessStartInfo(DisplayAvailability.XvfbPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: Xvfb chooses a free display and writes its number once it is ready for clients.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(arg);
        _xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartBound) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop();
            throw new InvalidOperationException($"Xvfb did not report a display within {StartBound.TotalSeconds} s.");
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
            if (!_xvfb!.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(10_000);
            }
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

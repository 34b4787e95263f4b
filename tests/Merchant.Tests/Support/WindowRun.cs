using System.Diagnostics;
using Tallora.Merchant.Shell;

namespace Tallora.Merchant.Tests.Support;

/// <summary>Runs the built app in a real window: on the display in DISPLAY, or under its own Xvfb through xvfb-run.</summary>
public static class WindowRun
{
    public static string? SkipReason =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || File.Exists("/usr/bin/xvfb-run")
            ? null
            : "No display and no xvfb-run (Debian package xvfb): window tests are skipped.";

    /// <summary>
    /// Runs the app on a script in a window. Its home is a folder of <paramref name="workingDirectory"/>,
    /// and its session bus is <paramref name="sessionBus"/> (none when null): never the developer's own.
    /// </summary>
    public static async Task<(int ExitCode, string Errors)> RunAsync(string workingDirectory, string dataDirectory, string scriptFile,
        string? sessionBus = null)
    {
        bool own = Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 };
        var start = new ProcessStartInfo(own ? "/usr/bin/xvfb-run" : "dotnet") { WorkingDirectory = workingDirectory };
        if (own)
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24", "dotnet" }) start.ArgumentList.Add(a);
        foreach (var a in new[] { typeof(MerchantApp).Assembly.Location, "--data-dir", dataDirectory, "--script", scriptFile })
            start.ArgumentList.Add(a);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        var home = Path.Combine(workingDirectory, "home");
        Directory.CreateDirectory(home);
        start.Environment["HOME"] = home;
        foreach (var name in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_RUNTIME_DIR" }) start.Environment.Remove(name);
        if (sessionBus != null) start.Environment["DBUS_SESSION_BUS_ADDRESS"] = sessionBus;
        else start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        // On a time-out the app and the Xvfb that xvfb-run started for it are killed together.
        var (code, _, errors) = await ChildProcess.RunAsync(start, TimeSpan.FromMinutes(3));
        return (code, errors);
    }
}

using System.Diagnostics;
using Tallora.Merchant.Shell;

namespace Tallora.Merchant.Tests.Support;

/// <summary>Runs the built app as a process of its own, headless, with a script.</summary>
public static class AppProcess
{
    /// <param name="dataDirectory">The app's data folder.</param>
    /// <param name="script">The script's text.</param>
    /// <param name="umask">The file-creation mask the app starts with (as for the shell's umask, in octal); the test's own when null.</param>
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(string dataDirectory, string script, string? umask = null)
    {
        var scriptFile = Path.Combine(dataDirectory, "..", Path.GetRandomFileName() + ".txt");
        await File.WriteAllTextAsync(scriptFile, script);
        var start = new ProcessStartInfo(umask is null ? "dotnet" : "/bin/sh");
        // The mask is the process's own: the shell sets it and then becomes the app.
        if (umask is not null)
            foreach (var arg in new[] { "-c", $"umask {umask} && exec \"$0\" \"$@\"", "dotnet" }) start.ArgumentList.Add(arg);
        foreach (var arg in new[] { typeof(MerchantApp).Assembly.Location, "--headless", "--data-dir", dataDirectory, "--script", scriptFile })
            start.ArgumentList.Add(arg);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        try
        {
            return await ChildProcess.RunAsync(start, TimeSpan.FromMinutes(2));
        }
        finally
        {
            File.Delete(scriptFile);
        }
    }

    /// <summary>Runs the built app with these arguments alone (no script), as a process of its own.</summary>
    public static Task<(int ExitCode, string Output, string Errors)> RunWithArgumentsAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { typeof(MerchantApp).Assembly.Location } };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "DBUS_SESSION_BUS_ADDRESS" }) start.Environment.Remove(name);
        return ChildProcess.RunAsync(start, TimeSpan.FromMinutes(2));
    }

    /// <summary>Starts the app for a window where there is no display; gives its exit code and standard error.</summary>
    public static async Task<(int ExitCode, string Errors)> RunWindowedWithoutDisplayAsync(string dataDirectory)
    {
        var start = new ProcessStartInfo("dotnet");
        foreach (var arg in new[] { typeof(MerchantApp).Assembly.Location, "--data-dir", dataDirectory }) start.ArgumentList.Add(arg);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "DBUS_SESSION_BUS_ADDRESS" }) start.Environment.Remove(name);
        var (code, _, errors) = await ChildProcess.RunAsync(start, TimeSpan.FromMinutes(2));
        return (code, errors);
    }
}

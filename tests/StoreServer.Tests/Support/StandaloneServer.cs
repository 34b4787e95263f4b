using System.Diagnostics;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>Runs the standalone server program as a child process, optionally as another user, and collects what it printed.</summary>
public static class StandaloneServer
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Tallora.StoreServer.dll");

    /// <summary>Whether this process runs as root, which ignores file modes.</summary>
    public static bool RunningAsRoot => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";

    /// <summary>Why the program cannot be run as <paramref name="user"/> here, or null when it can.</summary>
    public static string? CannotRunAs(string user)
    {
        if (!File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser"))
        {
            return "runuser is not installed";
        }

        for (var folder = Path.GetDirectoryName(Program); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            if ((File.GetUnixFileMode(folder) & UnixFileMode.OtherExecute) == 0)
            {
                return $"user {user} cannot enter {folder}, which holds the server program";
            }
        }

        return null;
    }

    /// <summary>Runs the program until it exits (killing it after a bound) and returns its exit code and output.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(string home, string? asUser, params string[] args)
    {
        var start = new ProcessStartInfo(asUser is null ? "dotnet" : "runuser")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asUser is not null)
        {
            foreach (var part in (string[])["-u", asUser, "--", "dotnet"])
            {
                start.ArgumentList.Add(part);
            }
        }

        start.ArgumentList.Add(Program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // The child never sees the developer's home or settings.
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_HOME"] = home;
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The server program did not exit within 60 s; it was killed.");
        }

        return (process.ExitCode, await output, await errors);
    }
}

using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tallora.Bench.StoreLoad;

/// <summary>One standalone store server process, pinned to the given cores, on a free loopback port.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>The server's process id (taskset runs it in its own place).</summary>
    public int ProcessId => process.Id;

    /// <summary>Starts the server and waits until it says where it listens.</summary>
    public static async Task<ServerProcess> StartAsync(string cores, string dataDirectory, string? database)
    {
        var start = new ProcessStartInfo("taskset") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in (string[])["-c", cores, "dotnet", Path.Combine(AppContext.BaseDirectory, "Tallora.StoreServer.dll"),
            "--urls", "http://127.0.0.1:0", "--data-dir", dataDirectory,
            // 64 clients from one address sign in far more often than any person; the per-address limits would measure only themselves.
            "--Server:RateLimits:SignInPerMinute=1000000", "--Server:RateLimits:RegistrationsPerHour=1000000",
            // HAProxy in front says who the client is.
            "--Server:TrustedProxies=127.0.0.1"])
        {
            start.ArgumentList.Add(arg);
        }

        if (database is not null)
        {
            start.ArgumentList.Add("--database");
            start.ArgumentList.Add(database);
        }

        start.Environment["DOTNET_gcServer"] = "1";
        // For trying runtime settings on the instances alone: STORELOAD_SERVER_ENV="NAME=VALUE;NAME=VALUE".
        foreach (var setting in (Environment.GetEnvironmentVariable("STORELOAD_SERVER_ENV") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = setting.Split('=', 2) is [var n, var v] ? (n, v) : (setting, "");
            start.Environment[name] = value;
        }

        var process = Process.Start(start)!;
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardError.ReadLineAsync(bound.Token) is { } line)
        {
            if (Listening().Match(line) is { Success: true } match)
            {
                _ = process.StandardError.ReadToEndAsync();
                _ = process.StandardOutput.ReadToEndAsync();
                return new ServerProcess(process, new Uri(match.Groups[1].Value));
            }
        }

        throw new InvalidOperationException("The store server ended before it listened.");
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            using var stop = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            await stop.WaitForExitAsync();
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                await process.WaitForExitAsync(bound.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
            }
        }

        process.Dispose();
    }

    [GeneratedRegex(@"Store server listening on (\S+?),")]
    private static partial Regex Listening();
}

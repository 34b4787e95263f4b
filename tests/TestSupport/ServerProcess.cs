using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Tallora.TestSupport;

/// <summary>
/// A store server program running as a process of its own (built or unpacked from a release), started on a free
/// loopback port: its address is read from its "listening on" log line. Disposing kills it if it still runs.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _errors = new();
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process) => _process = process;

    /// <summary>Where the server answers, with a trailing slash.</summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>What the program has written to standard error so far.</summary>
    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>
    /// Starts <paramref name="start"/> (which should ask for "--urls http://127.0.0.1:0") and waits, within a minute,
    /// until it says where it listens.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var server = new ServerProcess(Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start."));
        server._process.OutputDataReceived += (_, _) => { };
        server._process.ErrorDataReceived += (_, line) => server.Read(line.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        var exited = server._process.WaitForExitAsync();
        var first = await Task.WhenAny(server._listening.Task, exited, Task.Delay(TimeSpan.FromMinutes(1)));
        if (first != server._listening.Task)
        {
            await server.DisposeAsync();
            throw new InvalidOperationException($"{start.FileName} did not start listening: {server.Errors}");
        }
        server.BaseAddress = await server._listening.Task;
        return server;
    }

    /// <summary>Whether the program has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Ends the program at once with SIGKILL, as a crash or the kernel's out-of-memory killer would, and waits until it is gone.</summary>
    public async Task KillAsync()
    {
        _process.Kill();
        await _process.WaitForExitAsync();
    }

    /// <summary>Sends SIGTERM, as a service manager does to stop it; a program that has already ended gets nothing.</summary>
    public Task TerminateAsync()
    {
        // Process ids wrap quickly on a busy test machine, so an id whose program has ended may already name
        // another process: signal only while this one is known to run, and without starting a "kill" process
        // in between, which would widen that window.
        if (_process.HasExited) return Task.CompletedTask;
        if (kill(_process.Id, SigTerm) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (!_process.HasExited) throw new InvalidOperationException($"SIGTERM to {_process.Id} failed with errno {error}.");
        }
        return Task.CompletedTask;
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Waits for the program to end by itself within <paramref name="bound"/>; returns its exit code.</summary>
    /// <exception cref="TimeoutException">It still ran after the bound.</exception>
    public async Task<int> WaitForExitAsync(TimeSpan bound)
    {
        using var limit = new CancellationTokenSource(bound);
        try
        {
            await _process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"The server did not exit within {bound.TotalSeconds:0} s. Errors: {Errors}");
        }
        return _process.ExitCode;
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }

    private void Read(string? line)
    {
        if (line is null) return;
        lock (_errors) _errors.AppendLine(line);
        if (ListeningLine().Match(line) is { Success: true } match) _listening.TrySetResult(new Uri(match.Groups[1].Value));
    }

    [GeneratedRegex(@"Store server listening on (http://[^\s,]+/)")]
    private static partial Regex ListeningLine();
}

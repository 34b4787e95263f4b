using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Shell;

/// <summary>
/// One run of the embedded store server's process (<see cref="EmbeddedServerChild"/>), seen from the app:
/// whether it came to listen, the submission service when asked for, and its end. The app holds its
/// standard input open; closing it (<see cref="DisposeAsync"/>, or the app's own end) stops the server.
/// </summary>
public sealed class EmbeddedServerProcess : IAsyncDisposable
{
    // How long a stop may take before the process is killed: the server's own bound, and some.
    private static readonly TimeSpan StopBound = TimeSpan.FromSeconds(15);

    private readonly Process _process;
    private readonly TaskCompletionSource<string?> _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<int> _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Queue<TaskCompletionSource<EmbeddedMailService?>> _mailAnswers = new();
    private readonly Lock _lock = new();
    private Task<EmbeddedMailService?>? _mail;
    private volatile EmbeddedMailService? _mailService;
    private int _disposed;

    private EmbeddedServerProcess(Process process) => _process = process;

    /// <summary>The address the server answers at, once it listens.</summary>
    public Uri? BaseAddress { get; private set; }

    /// <summary>Where the server writes its mail, once it listens.</summary>
    public string Outbox { get; private set; } = "";

    /// <summary>The process's id.</summary>
    public int ProcessId { get; private set; }

    /// <summary>Completes with null once the server listens, or with why it did not come to listen. Never faults.</summary>
    public Task<string?> Started => _started.Task;

    /// <summary>Whether the process ended before it listened without saying why (killed, crashed), rather than reporting a failure.</summary>
    public bool EndedUnannounced { get; private set; }

    /// <summary>Completes with the exit code when the process has ended. Never faults.</summary>
    public Task<int> Exited => _exited.Task;

    /// <summary>The submission service, once it has been asked for and answered; null otherwise.</summary>
    public EmbeddedMailService? Mail => _mailService;

    /// <summary>
    /// Starts the server's process on <paramref name="folder"/> and <paramref name="port"/>; returns at once.
    /// Its lines on standard error go to this process's standard error.
    /// </summary>
    /// <exception cref="Win32Exception">The program could not be started.</exception>
    public static EmbeddedServerProcess Start(string folder, int port)
    {
        var start = ProgramStart();
        start.ArgumentList.Add(EmbeddedServerChild.Switch);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(port.ToString(CultureInfo.InvariantCulture));
        start.UseShellExecute = false;
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var server = new EmbeddedServerProcess(process);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) Console.Error.WriteLine(line);
        };
        process.Start();
        server.ProcessId = process.Id;
        process.BeginErrorReadLine();
        _ = server.ReadAsync();
        return server;
    }

    /// <summary>
    /// The submission service, asked for once per process (the server makes its login then); null when the
    /// server has none or has ended. Never faults.
    /// </summary>
    public Task<EmbeddedMailService?> MailAsync()
    {
        lock (_lock)
        {
            if (_mail != null) return _mail;
            var answer = new TaskCompletionSource<EmbeddedMailService?>(TaskCreationOptions.RunContinuationsAsynchronously);
            _mail = answer.Task;
            if (_exited.Task.IsCompleted || Volatile.Read(ref _disposed) != 0)
            {
                answer.SetResult(null);
                return _mail;
            }
            _mailAnswers.Enqueue(answer);
            try
            {
                _process.StandardInput.WriteLine(EmbeddedServerLines.MailRequest);
                _process.StandardInput.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                // The process is ending; its end answers every question still open.
            }
            return _mail;
        }
    }

    /// <summary>Stops the server (its standard input closes), and kills it when it has not ended within a bound.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            await _exited.Task.ConfigureAwait(false);
            return;
        }
        lock (_lock)
        {
            try { _process.StandardInput.Close(); }
            catch (IOException) { /* already gone */ }
        }
        if (await Task.WhenAny(_exited.Task, Task.Delay(StopBound)).ConfigureAwait(false) != _exited.Task)
        {
            try { _process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { /* it ended meanwhile */ }
            await _exited.Task.ConfigureAwait(false);
        }
        _process.Dispose();
    }

    private async Task ReadAsync()
    {
        try
        {
            while (await _process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is { } line) Take(line);
        }
        catch (IOException)
        {
            // The pipe broke: the process is ending.
        }
        await _process.WaitForExitAsync().ConfigureAwait(false);
        int code = _process.ExitCode;
        if (!_started.Task.IsCompleted) EndedUnannounced = true;
        _started.TrySetResult($"its process ended with exit code {code} before it listened");
        lock (_lock)
        {
            while (_mailAnswers.TryDequeue(out var answer)) answer.TrySetResult(null);
        }
        _exited.TrySetResult(code);
    }

    private void Take(string line)
    {
        if (EmbeddedServerLines.TryListening(line, out var address, out var outbox))
        {
            BaseAddress = address;
            Outbox = outbox;
            _started.TrySetResult(null);
        }
        else if (EmbeddedServerLines.TryFailed(line, out var message))
        {
            _started.TrySetResult(message);
        }
        else if (EmbeddedServerLines.TryMail(line, out var service))
        {
            _mailService = service;
            lock (_lock)
            {
                if (_mailAnswers.TryDequeue(out var answer)) answer.TrySetResult(service);
            }
        }
    }

    // The program this process runs, started again with other arguments: the app's own executable, or the
    // dotnet host with the app's assembly where the app runs under it (dotnet Tallora.Merchant.dll, a test host).
    // Compiled ahead of time, the app is its own executable, and only the first way is taken.
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "An assembly's location is only asked for under the dotnet host, which runs assemblies from files.")]
    private static ProcessStartInfo ProgramStart()
    {
        var own = Environment.ProcessPath;
        if (own != null && !IsDotnetHost(own) && System.Reflection.Assembly.GetEntryAssembly() == typeof(EmbeddedServerChild).Assembly)
            return new ProcessStartInfo(own);
        var host = own != null && IsDotnetHost(own) ? own : DotnetHost();
        var start = new ProcessStartInfo(host);
        start.ArgumentList.Add(typeof(EmbeddedServerChild).Assembly.Location);
        return start;
    }

    private static bool IsDotnetHost(string path) =>
        Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase);

    // The host beside the shared runtime this process runs on (…/dotnet/shared/Microsoft.NETCore.App/VERSION/).
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "Only asked for under the dotnet host, which runs assemblies from files.")]
    private static string DotnetHost()
    {
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location);
        var root = runtime == null ? null : Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        return root != null && File.Exists(Path.Combine(root, name)) ? Path.Combine(root, name) : name;
    }
}

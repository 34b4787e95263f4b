using System.Net;
using System.Net.Sockets;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The store server the app talks to. A configured address is used as it stands. With none, the
/// reference server is started in a process of its own (<see cref="EmbeddedServerProcess"/>), on a
/// loopback port chosen at once, so every address is known (and the first frame drawn) while the
/// server still starts; exchanges wait for it through <see cref="Ready"/>. When it cannot start, or
/// the configured address is unusable, the app still runs: <see cref="Problem"/> says why in one
/// sentence, and every exchange fails with it. A server process that ends on its own is started
/// again on the same port, a few times; meanwhile <see cref="Problem"/> says it stopped.
/// </summary>
public sealed class StoreServerConnection : IStoreServer, IAsyncDisposable
{
    /// <summary>The folder, inside the app's data directory, of the embedded store server's database and outbox.</summary>
    public const string EmbeddedServerFolder = "store-server";

    /// <summary>How many times a server process that ended on its own is started again.</summary>
    public const int Restarts = 3;

    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<StoreServerConnection, Task>? _start;
    private readonly CancellationTokenSource _stopping = new();
    private Task _running = Task.CompletedTask;
    private int _launched;
    private volatile string? _problem;
    private volatile EmbeddedServerProcess? _process;
    private Socket? _reservation;

    private StoreServerConnection(StoreAddresses addresses, string? problem, Func<StoreServerConnection, Task>? start)
    {
        Addresses = addresses;
        _problem = problem;
        _start = start;
        if (start == null) _ready.SetResult();
    }

    /// <summary>The addresses every exchange is sent to.</summary>
    public StoreAddresses Addresses { get; }

    /// <summary>Completes once the store can be asked: the embedded server listens, or could not start. Never faults.</summary>
    public Task Ready => _ready.Task;

    /// <summary>Why no store server can be reached (one sentence for the sign-in screen), or null.</summary>
    public string? Problem => _problem;

    /// <summary>The embedded server's mail submission service, once <see cref="SubmissionAsync"/> has had it; null otherwise.</summary>
    public EmbeddedMailService? Submission => _process?.Mail;

    /// <summary>The embedded server's process while one runs (for tests and diagnostics); null otherwise.</summary>
    public EmbeddedServerProcess? ServerProcess => _process;

    /// <inheritdoc />
    public async Task<EmbeddedMailService?> SubmissionAsync()
    {
        if (!IsEmbedded) return null;
        Launch();
        await Ready.ConfigureAwait(false);
        return _process is { } process && _problem == null ? await process.MailAsync().ConfigureAwait(false) : null;
    }

    /// <summary>Whether the store server is the one started in-process.</summary>
    public bool IsEmbedded { get; private init; }

    /// <summary>
    /// Uses the configured store server, or readies the embedded one (when <c>Store:BaseAddress</c>
    /// is empty), which <see cref="Launch"/> then starts on a worker thread.
    /// </summary>
    public static StoreServerConnection Start(MerchantSettings settings, IAppLog log)
    {
        var configured = settings.Store;
        if (configured.Rejected.TryGetValue(StoreAddresses.BaseAddressKey, out var text))
        {
            // A mistyped address must not quietly turn into the embedded server: the user asked for another one.
            configured.LogMissing(log);
            return new StoreServerConnection(configured,
                $"The setting {StoreAddresses.BaseAddressKey} is not an absolute http or https address (\"{text}\"), so no store server can be reached.", null);
        }
        if (configured.BaseAddress != null)
        {
            configured.LogMissing(log);
            return new StoreServerConnection(configured, null, null);
        }

        var reservation = ReservedLoopbackPort(out var port);
        var address = new Uri($"http://127.0.0.1:{port}/");
        var addresses = configured with
        {
            BaseAddress = address,
            CharacterServiceAddress = configured.CharacterServiceAddress ?? address,
            ProductDeletionAddress = configured.ProductDeletionAddress ?? address,
        };
        var folder = Path.Combine(settings.DataDirectory, EmbeddedServerFolder);
        return new StoreServerConnection(addresses, null, self => self.RunEmbeddedAsync(folder, port, log))
        {
            IsEmbedded = true,
            _reservation = reservation,
        };
    }

    /// <summary>
    /// Starts the embedded server's process, once; returns at once. The app calls it after its first
    /// frame, and an exchange that waits for the server calls it too.
    /// </summary>
    public void Launch()
    {
        if (_start == null || Interlocked.Exchange(ref _launched, 1) != 0) return;
        _running = Task.Run(() => _start(this));
    }

    /// <summary>Stops the embedded server and waits for its process to end (at once when it never started).</summary>
    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        if (Interlocked.Exchange(ref _launched, 1) == 0)
        {
            _ready.TrySetResult();
            _reservation?.Dispose();
            return;
        }
        await _running.ConfigureAwait(false);
        if (_process is { } process) await process.DisposeAsync().ConfigureAwait(false);
        _reservation?.Dispose();
    }

    private async Task RunEmbeddedAsync(string folder, int port, IAppLog log)
    {
        try
        {
            for (int run = 0; run <= Restarts && !_stopping.IsCancellationRequested; run++)
            {
                var process = EmbeddedServerProcess.Start(folder, port);
                _process = process;
                if (_stopping.IsCancellationRequested) return;
                if (await process.Started.WaitAsync(_stopping.Token).ConfigureAwait(false) is { } cause)
                {
                    // A process that ended without a word (killed from outside, crashed) is started again; one that
                    // said why it could not start (its database, its folder, its port) would only say it again.
                    if (process.EndedUnannounced && run < Restarts)
                    {
                        await process.DisposeAsync().ConfigureAwait(false);
                        log.Error($"The embedded store server could not start ({cause}); it is started again.");
                        continue;
                    }
                    Failed(cause);
                    return;
                }
                log.Information(run == 0
                    ? $"No store server is configured; the embedded store server listens on {process.BaseAddress} and writes its mail to {process.Outbox}."
                    : $"The embedded store server listens again on {process.BaseAddress}.");
                _problem = null;
                _ready.TrySetResult();

                int code = await process.Exited.WaitAsync(_stopping.Token).ConfigureAwait(false);
                await process.DisposeAsync().ConfigureAwait(false);
                bool again = run < Restarts;
                log.Error($"The embedded store server stopped unexpectedly (exit code {code})" + (again ? "; it is started again." : "."));
                _problem = "The embedded store server stopped unexpectedly" + (again ? "; it is being started again." : ".");
            }
        }
        catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
        {
            // The app is closing; DisposeAsync stops the process.
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            // The program itself could not be started again (moved, deleted, out of processes).
            Failed(e.Message);
        }
        finally
        {
            _ready.TrySetResult();
        }

        void Failed(string cause)
        {
            log.Error($"The embedded store server could not start from {folder}: {cause}");
            _problem = "The embedded store server could not start: " + cause;
        }
    }

    // The port is picked here, before the server starts, so that every address is known at once. The server's
    // process comes to listen a second or so later; on Linux the port stays held meanwhile (and across a
    // restart) by a socket bound to it that never listens: with SO_REUSEADDR the server can still bind it,
    // while no other socket is handed it by the kernel. Elsewhere the port is only picked.
    private static Socket? ReservedLoopbackPort(out int port)
    {
        var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        if (OperatingSystem.IsLinux()) probe.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        port = ((IPEndPoint)probe.LocalEndPoint!).Port;
        if (OperatingSystem.IsLinux()) return probe;
        probe.Dispose();
        return null;
    }
}

using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Tallora.Merchant.Shell.Platform;
using Tallora.StoreServer;
using Tallora.StoreServer.Mail;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The store server the app talks to. A configured address is used as it stands. With none, the
/// reference server is started in-process on a loopback port chosen at once, so every address is
/// known (and the first frame drawn) while the server still starts; exchanges wait for it through
/// <see cref="Ready"/>. When it cannot start, or the configured address is unusable, the app still
/// runs: <see cref="Problem"/> says why in one sentence, and every exchange fails with it.
/// </summary>
public sealed class StoreServerConnection : IStoreServer, IAsyncDisposable
{
    /// <summary>The folder, inside the app's data directory, of the embedded store server's database and outbox.</summary>
    public const string EmbeddedServerFolder = "store-server";

    private readonly TaskCompletionSource<RunningStoreServer?> _server = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<StoreServerConnection, Task<RunningStoreServer?>>? _start;
    private int _launched;
    private volatile string? _problem;

    private StoreServerConnection(StoreAddresses addresses, string? problem, Func<StoreServerConnection, Task<RunningStoreServer?>>? start)
    {
        Addresses = addresses;
        _problem = problem;
        _start = start;
        if (start == null) _server.SetResult(null);
    }

    /// <summary>The addresses every exchange is sent to.</summary>
    public StoreAddresses Addresses { get; }

    /// <summary>Completes once the store can be asked: the embedded server listens, or could not start. Never faults.</summary>
    public Task Ready => _server.Task;

    /// <summary>Why no store server can be reached (one sentence for the sign-in screen), or null.</summary>
    public string? Problem => _problem;

    /// <summary>The embedded server's mail submission service, once it listens; null otherwise.</summary>
    public EmbeddedMailService? Submission =>
        _server.Task.IsCompletedSuccessfully && _server.Task.Result?.Submission is { } s
            ? new EmbeddedMailService(s.Host, s.Port, s.AuthorityCertificatePath, s.Sender, new SecretText(s.Account.Password), s.Recipient)
            : null;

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

        var port = FreeLoopbackPort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var addresses = configured with
        {
            BaseAddress = address,
            CharacterServiceAddress = configured.CharacterServiceAddress ?? address,
            ProductDeletionAddress = configured.ProductDeletionAddress ?? address,
        };
        var folder = Path.Combine(settings.DataDirectory, EmbeddedServerFolder);
        return new StoreServerConnection(addresses, null, self => self.StartEmbeddedAsync(folder, port, log))
        {
            IsEmbedded = true,
        };
    }

    /// <summary>
    /// Starts the embedded server on a worker thread, once; returns at once. The window is opened
    /// first: the server's own start-up work would otherwise compete with the GL context's.
    /// </summary>
    public void Launch()
    {
        if (_start == null || Interlocked.Exchange(ref _launched, 1) != 0) return;
        _ = Task.Run(async () => _server.SetResult(await _start(this).ConfigureAwait(false)));
    }

    /// <summary>Stops the embedded server, once it has finished starting (or at once when it never was).</summary>
    public async ValueTask DisposeAsync()
    {
        if (Volatile.Read(ref _launched) == 0 && Interlocked.Exchange(ref _launched, 1) == 0)
        {
            if (!_server.Task.IsCompleted) _server.TrySetResult(null);
            return;
        }
        if (await _server.Task.ConfigureAwait(false) is { } server) await server.DisposeAsync().ConfigureAwait(false);
    }

    private async Task<RunningStoreServer?> StartEmbeddedAsync(string folder, int port, IAppLog log)
    {
        try
        {
            var server = await StoreServerHost.StartAsync(new StoreServerOptions
            {
                DataDirectory = folder,
                Urls = $"http://127.0.0.1:{port}",
                // Support mail works out of the box: the client submits to the server's own service.
                Submission = new SubmissionOptions(),
                // Its own lines would interleave with the app's log on standard error; only problems are kept.
                ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
            }).ConfigureAwait(false);
            log.Information($"No store server is configured; the embedded store server listens on {server.BaseAddress} " +
                $"and writes its mail to {server.OutboxDirectory}.");
            return server;
        }
        catch (Exception e)
        {
            // A damaged database, a folder that cannot be made, a taken port: the server says which in one
            // sentence (StoreServerStartupException), and anything it did not foresee is reported the same
            // way. The app stays open, and the data stays where it is for the merchant to recover.
            return Failed(e.Message);
        }

        RunningStoreServer? Failed(string cause)
        {
            log.Error($"The embedded store server could not start from {folder}: {cause}");
            _problem = "The embedded store server could not start: " + cause;
            return null;
        }
    }

    // The port is picked here, before the server starts, so that every address is known at once.
    private static int FreeLoopbackPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}

using Microsoft.Extensions.Logging;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>A real server on 127.0.0.1 with a free port and its own temporary data folder, removed afterwards.</summary>
public sealed class TestStore : IAsyncDisposable
{
    private readonly Func<string, CapturedLog, StoreServerOptions> makeOptions;
    private readonly List<StoreClient> clients = [];

    private TestStore(string dataDirectory, Func<string, CapturedLog, StoreServerOptions> makeOptions)
    {
        DataDirectory = dataDirectory;
        this.makeOptions = makeOptions;
    }

    public string DataDirectory { get; }

    public RunningStoreServer Server { get; private set; } = null!;

    public CapturedLog Log { get; private set; } = new();

    public string Outbox => Server.OutboxDirectory!;

    /// <summary>A server with test defaults; the named settings change only what a test is about.</summary>
    public static Task<TestStore> StartAsync(
        TimeProvider? clock = null, bool requireActivation = false, int? smtpPort = null, Uri? registryAddress = null, int? signInsPerMinute = null) =>
        StartAsync((dir, log) => new StoreServerOptions
        {
            SignInRequestsPerMinute = signInsPerMinute ?? new StoreServerOptions { DataDirectory = dir }.SignInRequestsPerMinute,
            DataDirectory = dir,
            PasswordHashIterations = 1_000,
            ConfigureLogging = logging => logging.ClearProviders().AddProvider(log),
            Clock = clock ?? TimeProvider.System,
            RequireActivation = requireActivation,
            SmtpHost = smtpPort is null ? null : "127.0.0.1",
            SmtpPort = smtpPort ?? 587,
            SmtpUseTls = false,
            MailFrom = "shop@example.com",
            RegistryAddress = registryAddress,
        });

    private static async Task<TestStore> StartAsync(Func<string, CapturedLog, StoreServerOptions> makeOptions)
    {
        var directory = Path.Combine(Path.GetTempPath(), "tallora-store-tests", Guid.NewGuid().ToString("N"));
        var store = new TestStore(directory, makeOptions);
        await store.BootAsync();
        return store;
    }

    /// <summary>A client with its own cookie jar; with <paramref name="from"/> it connects from that loopback address.</summary>
    public StoreClient NewClient(System.Net.IPAddress? from = null)
    {
        var client = new StoreClient(Server.BaseAddress, from);
        clients.Add(client);
        return client;
    }

    /// <summary>Stops the server and starts a new one on the same data folder (on a new port).</summary>
    public async Task RestartAsync()
    {
        await Server.DisposeAsync();
        Assert.DoesNotContain(Log.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
        await BootAsync();
    }

    public async ValueTask DisposeAsync()
    {
        clients.ForEach(c => c.Dispose());
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }

        // Whatever a test sent, no request may have faulted inside the server; a fault is shown whole.
        var faults = Log.Lines.Where(line => line.StartsWith("Error", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, "The server logged faults:\n" + string.Join("\n", faults));
    }

    private async Task BootAsync()
    {
        Log = new CapturedLog();
        Server = await StoreServerHost.StartAsync(makeOptions(DataDirectory, Log));
    }
}

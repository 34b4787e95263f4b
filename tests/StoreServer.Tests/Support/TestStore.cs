using Microsoft.Extensions.Logging;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>
/// A real server on 127.0.0.1 with a free port and its own temporary data folder, on the backend a test names; removed
/// afterwards with its database. <see cref="AddInstanceAsync"/> starts more instances on the same database.
/// </summary>
public sealed class TestStore : IAsyncDisposable
{
    private readonly Func<string, CapturedLog, StoreServerOptions> makeOptions;
    private readonly StoreBackend backend;
    private readonly List<StoreClient> clients = [];
    private readonly List<(RunningStoreServer Server, CapturedLog Log)> more = [];
    private readonly List<string> expectedErrors = [];

    private TestStore(string dataDirectory, StoreBackend backend, string? database, Func<string, CapturedLog, StoreServerOptions> makeOptions)
    {
        DataDirectory = dataDirectory;
        this.backend = backend;
        Database = database;
        this.makeOptions = makeOptions;
    }

    public string DataDirectory { get; }

    /// <summary>The connection string of the PostgreSQL schema, or null on SQLite.</summary>
    public string? Database { get; }

    public RunningStoreServer Server { get; private set; } = null!;

    public CapturedLog Log { get; private set; } = new();

    public string Outbox => Server.OutboxDirectory!;

    /// <summary>A server with test defaults; the named settings change only what a test is about.</summary>
    public static async Task<TestStore> StartAsync(
        StoreBackend? backend = null,
        TimeProvider? clock = null,
        bool requireActivation = false,
        SmtpTarget? smtp = null,
        Uri? registryAddress = null,
        int? signInsPerMinute = null,
        bool submission = false,
        Tallora.StoreServer.Mail.SubmissionOptions? submissionOptions = null)
    {
        backend ??= StoreBackend.Sqlite;
        var database = await backend.CreateDatabaseAsync();
        var directory = Path.Combine(Path.GetTempPath(), "tallora-store-tests", Guid.NewGuid().ToString("N"));
        var store = new TestStore(directory, backend, database, (dir, log) => new StoreServerOptions
        {
            DataDirectory = dir,
            Database = database,
            PasswordHashIterations = 1_000,
            ConfigureLogging = logging => logging.ClearProviders().AddProvider(log),
            Clock = clock ?? TimeProvider.System,
            RequireActivation = requireActivation,
            SmtpHost = smtp is null ? null : "127.0.0.1",
            SmtpPort = smtp?.Port ?? 587,
            SmtpTrustedCertificate = smtp?.TrustedCertificate,
            SmtpUserName = smtp?.UserName,
            SmtpPassword = smtp?.Password,
            MailFrom = smtp?.From ?? "shop@example.com",
            RegistryAddress = registryAddress,
            SignInRequestsPerMinute = signInsPerMinute ?? new StoreServerOptions { DataDirectory = dir }.SignInRequestsPerMinute,
            Submission = submissionOptions ?? (submission ? new Tallora.StoreServer.Mail.SubmissionOptions() : null),
        });
        try
        {
            await backend.PrepareDataDirectoryAsync(directory);
            await store.BootAsync();
        }
        catch
        {
            await backend.DropDatabaseAsync(database);
            throw;
        }

        return store;
    }

    /// <summary>A client with its own cookie jar; with <paramref name="from"/> it connects from that loopback address.</summary>
    public StoreClient NewClient(System.Net.IPAddress? from = null) => NewClient(Server, from);

    /// <summary>Error lines holding <paramref name="fragment"/> are what the test is about, not a fault of the server.</summary>
    public void ExpectErrors(string fragment) => expectedErrors.Add(fragment);

    /// <summary>A client of one given instance.</summary>
    public StoreClient NewClient(RunningStoreServer instance, System.Net.IPAddress? from = null)
    {
        var client = new StoreClient(instance.BaseAddress, from);
        clients.Add(client);
        return client;
    }

    /// <summary>Starts another instance on the same database, with a data folder (and outbox) of its own.</summary>
    public async Task<RunningStoreServer> AddInstanceAsync()
    {
        var log = new CapturedLog();
        var server = await StoreServerHost.StartAsync(makeOptions(Path.Combine(DataDirectory, $"instance{more.Count + 2}"), log));
        more.Add((server, log));
        return server;
    }

    /// <summary>Stops the server and starts a new one on the same data folder and database (on a new port).</summary>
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
        foreach (var (server, _) in more)
        {
            await server.DisposeAsync();
        }

        await backend.DropDatabaseAsync(Database);
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }

        // Whatever a test sent, no request may have faulted inside any instance; a fault is shown whole.
        var faults = more.Select(m => m.Log).Prepend(Log).SelectMany(l => l.Lines)
            .Where(line => line.StartsWith("Error", StringComparison.Ordinal) && !expectedErrors.Any(e => line.Contains(e, StringComparison.Ordinal)))
            .ToList();
        Assert.True(faults.Count == 0, "The server logged faults:\n" + string.Join("\n", faults));
    }

    private async Task BootAsync()
    {
        Log = new CapturedLog();
        Server = await StoreServerHost.StartAsync(makeOptions(DataDirectory, Log));
    }
}

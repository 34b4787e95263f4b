namespace Tallora.StoreServer;

/// <summary>A started store server; disposing it stops it and releases its database file.</summary>
public sealed class RunningStoreServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int disposed;

    internal RunningStoreServer(WebApplication app, Uri baseAddress, string databasePath, string? outboxDirectory)
    {
        this.app = app;
        BaseAddress = baseAddress;
        DatabasePath = databasePath;
        OutboxDirectory = outboxDirectory;
    }

    /// <summary>Where the server answers, e.g. http://127.0.0.1:PORT/ with a trailing slash; store, character service and deletion paths all sit under it.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Full path of the SQLite database file; with a PostgreSQL database, its host, port and name (never the password).</summary>
    public string DatabasePath { get; }

    /// <summary>Folder that receives mail when no SMTP host is configured; null when mail goes through SMTP.</summary>
    public string? OutboxDirectory { get; }

    /// <summary>The SMTP submission service's address, authority and login; null when it is off.</summary>
    /// <remarks>The login's password is made when this is first read.</remarks>
    public Mail.SubmissionEndpoint? Submission => SubmissionEndpoint?.Value;

    internal Lazy<Mail.SubmissionEndpoint>? SubmissionEndpoint { get; set; }

    internal Mail.SubmissionService? SubmissionService { get; set; }

    /// <summary>Completes when the server has stopped.</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => app.WaitForShutdownAsync(ct);

    /// <summary>
    /// Stops the server: "/readyz" turns 503 at once, the server goes on serving for <see cref="StoreServerOptions.StopGrace"/>,
    /// then stops listening and waits for the requests in flight.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        app.Services.GetRequiredService<Hosting.StopState>().Begin();
        var grace = app.Services.GetRequiredService<StoreServerOptions>().StopGrace;
        if (grace > TimeSpan.Zero)
        {
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tallora.StoreServer")
                .LogInformation("Stopping: not ready any more, serving for {Grace} s before the listener closes", grace.TotalSeconds);
            await Task.Delay(grace);
        }

        if (SubmissionService is { } submission)
        {
            await submission.DisposeAsync();
        }

        await app.StopAsync();
        await app.DisposeAsync();
    }
}

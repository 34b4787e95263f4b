using System.Data.Common;

namespace Tallora.StoreServer.Storage;

/// <summary>
/// One database engine behind <see cref="SqlStoreStorage"/>: how to connect, how a writer that reads first takes its
/// lock, which faults mean the database is out of reach, and how the schema is checked and brought up to date.
/// Statements are shared by both engines and name their parameters with "@".
/// </summary>
internal abstract class StoreDatabase : IAsyncDisposable
{
    /// <summary>Folder name of this engine's migration scripts, and the word used for it in messages.</summary>
    public abstract string Engine { get; }

    /// <summary>What the database is, for log lines and refusals: a file path, or host, port and database name (never a password).</summary>
    public abstract string Describe { get; }

    /// <summary>
    /// Whether the database belongs to this server alone, so a table it does not know means the file is something else.
    /// A shared PostgreSQL database may hold other applications' tables.
    /// </summary>
    public abstract bool OwnsWholeDatabase { get; }

    /// <summary>Statement that locks the row of account @owner until the transaction ends, or null when the write transaction already excludes other writers.</summary>
    public abstract string? LockOwnerStatement { get; }

    /// <summary>
    /// Statement with one parameter @key (text) that holds every other transaction taking the same key until this one
    /// ends, or null when the write transaction excludes other writers already.
    /// </summary>
    public abstract string? KeyLockStatement { get; }

    /// <summary>Statement that lets one instance at a time migrate, held until the transaction ends; null when the write transaction does that already.</summary>
    public abstract string? MigrationLockStatement { get; }

    /// <summary>Query with one parameter @name that answers 1 when a table of that name exists.</summary>
    public abstract string TableExistsQuery { get; }

    /// <summary>Query that lists this server's known tables present in the database, one name a row.</summary>
    public abstract string ListTablesQuery { get; }

    /// <summary>Where the connections in use and the waits for them are counted; set once the server's services exist.</summary>
    public Hosting.StoreMetrics? Metrics { get; set; }

    /// <summary>Opens a pooled connection, counted in <see cref="Metrics"/> until it is closed.</summary>
    public async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var connection = await OpenPooledAsync(ct);
        if (Metrics is { } metrics)
        {
            metrics.ConnectionTaken(System.Diagnostics.Stopwatch.GetElapsedTime(started));
            connection.StateChange += (_, change) =>
            {
                if (change.OriginalState == System.Data.ConnectionState.Open && change.CurrentState != System.Data.ConnectionState.Open)
                {
                    metrics.ConnectionReturned();
                }
            };
        }

        return connection;
    }

    /// <summary>Opens a pooled connection of this engine.</summary>
    protected abstract ValueTask<DbConnection> OpenPooledAsync(CancellationToken ct);

    /// <summary>Begins a transaction for a writer that reads first.</summary>
    public abstract ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct);

    /// <summary>Whether the fault means the database cannot be reached right now (gone, restarting, overloaded), as opposed to a fault of the request.</summary>
    public abstract bool IsUnavailable(Exception e);

    /// <summary>Checks the database and applies missing migrations; an unusable one throws <see cref="StoreServerStartupException"/>.</summary>
    public abstract Task InitializeAsync(CancellationToken ct);

    /// <inheritdoc />
    public abstract ValueTask DisposeAsync();
}

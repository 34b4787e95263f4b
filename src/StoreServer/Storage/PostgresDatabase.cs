using System.Data;
using System.Data.Common;
using Npgsql;

namespace Tallora.StoreServer.Storage;

/// <summary>
/// A PostgreSQL database that several server instances may share. Pool and time limits are set here unless the
/// connection string gives its own: see <see cref="Defaults"/>. Writers that read first run at READ COMMITTED and lock the
/// owner's account row; migrations take a transaction-scoped advisory lock so that instances starting together apply
/// each script once.
/// </summary>
internal sealed class PostgresDatabase : StoreDatabase
{
    /// <summary>Advisory lock key of schema migrations ("tallora" in letters of the phone keypad).</summary>
    private const long MigrationLockKey = 8_255_672;

    private readonly NpgsqlDataSource source;

    /// <summary>A database reached with the given connection string; its values override <see cref="Defaults"/>.</summary>
    public PostgresDatabase(string connectionString)
    {
        var builder = Defaults();
        DbConnectionStringBuilder given;
        try
        {
            given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        }
        catch (ArgumentException e)
        {
            throw Unreadable("it is not written as key=value pairs separated by \";\"", e);
        }

        // Messages of the builder would quote the string, password and all; the sentence names only the key.
        foreach (string key in given.Keys)
        {
            try
            {
                builder[key] = given[key];
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                throw Unreadable($"\"{key}\" is not a key it knows, or its value is not of the right kind", e);
            }
        }

        if (string.IsNullOrWhiteSpace(builder.Host))
        {
            throw Unreadable("it names no Host", null);
        }

        Describe = $"PostgreSQL database \"{builder.Database ?? builder.Username}\" on {builder.Host}:{builder.Port}";
        source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    /// <inheritdoc />
    public override string Engine => "Postgres";

    /// <inheritdoc />
    public override string Describe { get; }

    /// <inheritdoc />
    public override bool OwnsWholeDatabase => false;

    /// <inheritdoc />
    public override string? LockOwnerStatement => "SELECT id FROM accounts WHERE id = @owner FOR UPDATE";

    /// <inheritdoc />
    /// <remarks>Advisory locks of two keys live apart from the one-key migration lock.</remarks>
    public override string? KeyLockStatement => $"SELECT pg_advisory_xact_lock({(int)MigrationLockKey}, hashtext(@key))";

    /// <inheritdoc />
    public override string? MigrationLockStatement => $"SELECT pg_advisory_xact_lock({MigrationLockKey})";

    /// <inheritdoc />
    public override string TableExistsQuery => "SELECT 1 FROM pg_catalog.pg_tables WHERE schemaname = current_schema() AND tablename = @name";

    /// <inheritdoc />
    public override string ListTablesQuery => "SELECT tablename::text FROM pg_catalog.pg_tables WHERE schemaname = current_schema()";

    /// <summary>
    /// Pool and time limits of one instance: at most 32 connections (so three instances stay under PostgreSQL's
    /// default max_connections of 100), a connection or a free pooled one is waited for 5 s, a statement may run 15 s,
    /// idle connections close after 60 s, and a keepalive every 30 s finds a dead server on quiet connections. Statements
    /// used twice on a connection are prepared there (up to 32), so PostgreSQL plans each once rather than per request.
    /// A connection is not reset when it goes back to the pool: this server leaves no session state on one (no SET, no
    /// temporary tables, no LISTEN, advisory locks only within a transaction), and Npgsql still rolls back a transaction
    /// left open. The reset (RESET ALL, CLOSE ALL, UNLISTEN, pg_advisory_unlock_all, DISCARD) ran before the next
    /// statement of every pooled use, and cost PostgreSQL more than the statement itself.
    /// </summary>
    public static NpgsqlConnectionStringBuilder Defaults() => new()
    {
        MaxPoolSize = 32,
        MinPoolSize = 0,
        Timeout = 5,
        CommandTimeout = 15,
        ConnectionIdleLifetime = 60,
        KeepAlive = 30,
        CancellationTimeout = 2000,
        MaxAutoPrepare = 32,
        AutoPrepareMinUsages = 2,
        NoResetOnClose = true,
        ApplicationName = "tallora-store",
    };

    /// <inheritdoc />
    protected override async ValueTask<DbConnection> OpenPooledAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    /// <inheritdoc />
    public override async ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);

    /// <inheritdoc />
    public override bool IsUnavailable(Exception e) => e switch
    {
        // Class 08: connection faults; 57P01-57P03: the server shuts down or is starting; class 53: out of resources.
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal)
            || p.SqlState.StartsWith("57P", StringComparison.Ordinal)
            || p.SqlState.StartsWith("53", StringComparison.Ordinal),
        NpgsqlException n => n.IsTransient || n.InnerException is IOException or System.Net.Sockets.SocketException or TimeoutException,
        _ => false,
    };

    /// <inheritdoc />
    public override async Task InitializeAsync(CancellationToken ct)
    {
        try
        {
            await new Migrations.SchemaMigrator(this, Unusable).MigrateAsync(ct);
        }
        catch (PostgresException e) when (!IsUnavailable(e))
        {
            throw new StoreServerStartupException($"The store database {Describe} refused this server: {e.MessageText.TrimEnd('.')}.", e);
        }
        catch (Exception e) when (IsUnavailable(e) || e is NpgsqlException)
        {
            throw new StoreServerStartupException($"The store database {Describe} cannot be reached: {Cause(e)}.", e);
        }
    }

    /// <inheritdoc />
    public override ValueTask DisposeAsync() => source.DisposeAsync();

    private static string Cause(Exception e)
    {
        var innermost = e;
        while (innermost.InnerException is { } inner)
        {
            innermost = inner;
        }

        return innermost.Message.Split('\n')[0].TrimEnd('.');
    }

    private static StoreServerStartupException Unreadable(string cause, Exception? inner) =>
        new($"The setting Server:Database is not a PostgreSQL connection string this server can use: {cause}.", inner);

    private StoreServerStartupException Unusable(string cause) =>
        new($"The store database {Describe} is not a database this server can use: {cause}.");
}

using System.Data.Common;
using Microsoft.Data.Sqlite;
using Tallora.StoreServer.Files;
using Tallora.StoreServer.Storage.Migrations;

namespace Tallora.StoreServer.Storage;

/// <summary>
/// One SQLite file in the data directory, the embedded and single-shop default. Each call takes a pooled connection;
/// writers that read first take the file's write lock up front (BEGIN IMMEDIATE), and a busy file is waited for up to 30 s.
/// </summary>
internal sealed class SqliteDatabase : StoreDatabase
{
    private readonly string path;
    private readonly string connectionString;

    /// <summary>The database in the given file, created on first start.</summary>
    public SqliteDatabase(string path)
    {
        this.path = path;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <inheritdoc />
    public override string Engine => "Sqlite";

    /// <inheritdoc />
    public override string Describe => path;

    /// <inheritdoc />
    public override bool OwnsWholeDatabase => true;

    /// <inheritdoc />
    public override string? LockOwnerStatement => null;

    /// <inheritdoc />
    public override string? KeyLockStatement => null;

    /// <inheritdoc />
    public override string? MigrationLockStatement => null;

    /// <inheritdoc />
    public override string TableExistsQuery => "SELECT 1 FROM sqlite_schema WHERE type = 'table' AND name = @name";

    /// <inheritdoc />
    public override string ListTablesQuery => "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%'";

    /// <inheritdoc />
    protected override async ValueTask<DbConnection> OpenPooledAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    /// <inheritdoc />
    public override ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    /// <inheritdoc />
    public override bool IsUnavailable(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };

    /// <summary>
    /// Checks the file and brings its schema up to date. A file that is not a sound database of this server is refused with
    /// <see cref="StoreServerStartupException"/> before anything is written to it.
    /// </summary>
    public override async Task InitializeAsync(CancellationToken ct)
    {
        if (Directory.Exists(path))
        {
            throw Unusable("it is a folder, not a file");
        }

        // SQLite gives its -wal and -shm files the mode of the database file, so that one is made private first.
        PrivateFiles.CreateEmptyFile(path);
        foreach (var suffix in (string[])["", "-wal", "-shm", "-journal"])
        {
            PrivateFiles.Tighten(path + suffix);
        }

        try
        {
            await using (var connection = (SqliteConnection)await OpenAsync(ct))
            {
                // quick_check reads every page, so a truncated or overwritten file is found now rather than at some later request.
                await using var check = connection.CreateCommand();
                check.CommandText = "PRAGMA quick_check(1);";
                if ((string?)await check.ExecuteScalarAsync(ct) is var verdict and not "ok")
                {
                    throw Unusable($"database disk image is malformed ({verdict})");
                }
            }

            await new SchemaMigrator(this, cause => Unusable(cause)).MigrateAsync(ct);
            await using (var connection = (SqliteConnection)await OpenAsync(ct))
            {
                await using var wal = connection.CreateCommand();
                wal.CommandText = "PRAGMA journal_mode=WAL;";
                await wal.ExecuteScalarAsync(ct);
            }
        }
        catch (SqliteException e)
        {
            throw Unusable(SQLitePCL.raw.sqlite3_errstr(e.SqliteErrorCode).utf8_to_string() is { Length: > 0 } text ? text : e.Message.TrimEnd('.'), e);
        }
    }

    /// <summary>Closes the pooled connections so the file is released.</summary>
    public override ValueTask DisposeAsync()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    private StoreServerStartupException Unusable(string cause, Exception? inner = null) =>
        new($"The store database {path} is not a database this server can use: {cause}.", inner);
}

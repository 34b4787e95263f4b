/*
 * Prepares the SQLite file for use and supplies the helpers through which statements run.
 * InitializeAsync goes first: it makes the file private, checks its pages and tables, and only
 * then switches to WAL and creates the schema. After that, ExecuteAsync and QueryAsync each open a
 * connection, build a command with bound parameters and release both when done. The connections
 * share one connection string, which also identifies the pool that Dispose clears.
 */
using Microsoft.Data.Sqlite;
using Tallora.StoreServer.Files;

namespace Tallora.StoreServer.Storage;

/// <summary>Storage in one SQLite file. Each call opens a pooled connection; writers that read first take the write lock up front.</summary>
internal sealed partial class SqliteStoreStorage : IStoreStorage, IDisposable
{
    /// <summary>
    /// Runs at every start, which IF NOT EXISTS makes harmless. It never alters a table that
    /// exists, so a column added here does not reach older files; list it in Expected as well, and
    /// those files are refused at start-up instead of failing later. Deleting an account cascades
    /// to its rows in the other tables.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            email TEXT NOT NULL,
            email_key TEXT NOT NULL,
            password TEXT NOT NULL,
            active INTEGER NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS accounts_email ON accounts(email_key);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash BLOB PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            expires_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS one_time_tokens (
            token_hash BLOB PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            purpose TEXT NOT NULL,
            expires_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS profiles (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            first_name TEXT NOT NULL,
            last_name TEXT NOT NULL,
            national_id TEXT NOT NULL,
            birthday TEXT NOT NULL,
            age INTEGER NOT NULL,
            country TEXT NOT NULL,
            phone TEXT NOT NULL,
            store_name TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS products (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            owner_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            name TEXT NOT NULL,
            price TEXT NOT NULL,
            stock TEXT NOT NULL,
            UNIQUE (owner_id, name));
        CREATE TABLE IF NOT EXISTS characters (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            owner_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            name TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            gender INTEGER NOT NULL,
            level INTEGER NOT NULL,
            race TEXT NOT NULL,
            faction TEXT NOT NULL,
            role TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS characters_owner ON characters(owner_id);
        """;

    // Each table with the columns the statements use; a table that lacks one belongs to something else.
    private static readonly (string Table, string Columns)[] Expected =
    [
        ("accounts", "id, name, email, email_key, password, active, created_at"),
        ("sessions", "token_hash, account_id, expires_at"),
        ("one_time_tokens", "token_hash, account_id, purpose, expires_at"),
        ("profiles", "account_id, first_name, last_name, national_id, birthday, age, country, phone, store_name"),
        ("products", "id, owner_id, name, price, stock"),
        ("characters", "id, owner_id, name, name_key, gender, level, race, faction, role"),
    ];

    private readonly string databasePath;
    private readonly string connectionString;

    /// <summary>Storage in the given database file, created on first use.</summary>
    public SqliteStoreStorage(string databasePath)
    {
        this.databasePath = databasePath;
        // SQLite enforces foreign keys per connection, so the cascades in Schema depend on
        // ForeignKeys being set here.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>
    /// Checks the file and creates the tables when it is new. A file that is not a sound database of this server is
    /// refused with <see cref="StoreServerStartupException"/> before anything is written to it.
    /// </summary>
    public async Task InitializeAsync(CancellationToken ct)
    {
        // Tested before the file is created, so that a folder gets a clear message of its own.
        if (Directory.Exists(databasePath))
        {
            throw SqliteStartup.Unusable(databasePath, "it is a folder, not a file");
        }

        // SQLite gives its -wal and -shm files the mode of the database file, so that one is made private first.
        PrivateFiles.CreateEmptyFile(databasePath);
        foreach (var suffix in (string[])["", "-wal", "-shm", "-journal"])
        {
            PrivateFiles.Tighten(databasePath + suffix);
        }

        // Refusals thrown by the checks below pass through unchanged, since the catch takes only
        // SqliteException.
        try
        {
            await using var connection = await OpenAsync(ct);
            await CheckIntegrityAsync(connection, ct);
            // No tables means a new file, which needs no check. One table is enough to demand them
            // all: a file holding only "notes" is refused for having no "accounts" table.
            if (await ListTablesAsync(connection, ct) is { Count: > 0 } tables)
            {
                await CheckTablesAsync(connection, tables, ct);
            }

            // Changing the journal mode writes to the file, so it waits until the checks have
            // passed.
            await using (var wal = Command(connection, "PRAGMA journal_mode=WAL;"))
            {
                await wal.ExecuteScalarAsync(ct);
            }

            // In a file that already had tables, all the expected ones are present by now, so this
            // can only add a missing index.
            await using var schema = Command(connection, Schema);
            await schema.ExecuteNonQueryAsync(ct);
        }
        catch (SqliteException e)
        {
            throw SqliteStartup.Unusable(databasePath, SqliteStartup.Cause(e), e);
        }
    }

    // quick_check reads every page, so a truncated or overwritten file is found now rather than at some later request.
    private async Task CheckIntegrityAsync(SqliteConnection connection, CancellationToken ct)
    {
        // The argument 1 stops the check at the first problem; a sound file answers with the
        // single row "ok".
        await using var check = Command(connection, "PRAGMA quick_check(1);");
        var verdict = (string?)await check.ExecuteScalarAsync(ct);
        if (verdict != "ok")
        {
            throw SqliteStartup.Unusable(databasePath, $"database disk image is malformed ({verdict})");
        }
    }

    private static async Task<List<string>> ListTablesAsync(SqliteConnection connection, CancellationToken ct)
    {
        // The pattern leaves out SQLite's internal tables, such as the sqlite_sequence table that
        // AUTOINCREMENT brings.
        await using var list = Command(connection, "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%'");
        await using var reader = await list.ExecuteReaderAsync(ct);
        var tables = new List<string>();
        while (await reader.ReadAsync(ct))
        {
            tables.Add(reader.GetString(0));
        }

        return tables;
    }

    private async Task CheckTablesAsync(SqliteConnection connection, List<string> tables, CancellationToken ct)
    {
        foreach (var (table, columns) in Expected)
        {
            // SQLite table names ignore case, so the comparison does too. Tables beyond the
            // expected ones are tolerated.
            if (!tables.Contains(table, StringComparer.OrdinalIgnoreCase))
            {
                throw SqliteStartup.Unusable(databasePath, $"it has tables of another kind and no \"{table}\" table");
            }

            try
            {
                // LIMIT 0 fetches no rows, yet SQLite must still resolve every column name, so a
                // missing one fails here. Names cannot be parameters; these come from the
                // constants in Expected.
                await using var probe = Command(connection, $"SELECT {columns} FROM {table} LIMIT 0");
                await probe.ExecuteNonQueryAsync(ct);
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 1)
            {
                // Code 1 is SQLite's generic error, which an unknown column raises. Other codes,
                // such as a busy file, go on to the catch in InitializeAsync.
                throw SqliteStartup.Unusable(databasePath, $"its \"{table}\" table lacks columns this server needs", e);
            }
        }
    }

    /// <summary>Closes the pooled connections so the file is released.</summary>
    public void Dispose()
    {
        // This connection is never opened; it only carries the connection string by which
        // ClearPool finds the pool.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>
    /// The caller owns the connection, and disposing it returns it to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            // A null value has to be bound as DBNull to reach SQL as NULL.
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    /// <summary>
    /// Returns the number of rows changed. Each call has its own connection and no shared
    /// transaction, so two calls in a row are not atomic.
    /// </summary>
    private async Task<int> ExecuteAsync(string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The rows are read into a list before the connection is released, so read must take its
    /// values from the current row and not keep the reader. No match gives an empty list, not null.
    /// </summary>
    private async Task<List<T>> QueryAsync<T>(string sql, Func<SqliteDataReader, T> read, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<T>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    /// <summary>
    /// The offset is folded into UTC, so stamps compare as plain integers: 01:00:01 +01:00 on 1
    /// January 1970 gives 1000. Fractions of a millisecond are lost.
    /// </summary>
    private static long Stamp(DateTimeOffset time) => time.ToUnixTimeMilliseconds();
}

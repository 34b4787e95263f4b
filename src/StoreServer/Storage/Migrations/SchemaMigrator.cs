using System.Data.Common;
using System.Globalization;

namespace Tallora.StoreServer.Storage.Migrations;

/// <summary>
/// Brings a database to the newest schema this server knows: each missing script runs in a transaction of its own,
/// together with the row that records its version in "schema_version". Several instances may start at once: the
/// migration lock lets one apply a script while the others wait and then find it applied. A database at a newer version
/// than this server knows is refused, and so is one whose tables this server did not make.
/// </summary>
internal sealed class SchemaMigrator(StoreDatabase database, Func<string, StoreServerStartupException> unusable)
{
    // The tables and columns of the first version, which servers before version numbering made without recording one.
    private static readonly (string Table, string Columns)[] FirstVersion =
    [
        ("accounts", "id, name, email, email_key, password, active, created_at"),
        ("sessions", "token_hash, account_id, expires_at"),
        ("one_time_tokens", "token_hash, account_id, purpose, expires_at"),
        ("profiles", "account_id, first_name, last_name, national_id, birthday, age, country, phone, store_name"),
        ("products", "id, owner_id, name, price, stock"),
        ("characters", "id, owner_id, name, name_key, gender, level, race, faction, role"),
    ];

    /// <summary>The table names this server keeps, for the engines' table listings.</summary>
    public static readonly string[] KnownTables = ["schema_version", "accounts", "sessions", "one_time_tokens", "profiles", "products", "characters", "sign_in_failures"];

    /// <summary>Applies what is missing; returns the version the database is at afterwards.</summary>
    public async Task<int> MigrateAsync(CancellationToken ct)
    {
        var scripts = MigrationScripts.For(database.Engine);
        var newest = scripts[^1].Version;
        await using var connection = await database.OpenAsync(ct);
        var current = await ReadVersionAsync(connection, null, ct) ?? await AdoptAsync(connection, ct);
        if (current > newest)
        {
            throw unusable($"it was written by a newer version of this server (schema version {current}; this server knows up to {newest})");
        }

        foreach (var script in scripts.Where(s => s.Version > current))
        {
            await using var transaction = await database.BeginWriteAsync(connection, ct);
            if (database.MigrationLockStatement is { } lockStatement)
            {
                await ExecuteAsync(connection, transaction, lockStatement, ct);
            }

            // Another instance may have applied it while this one waited for the lock.
            var now = await ReadVersionAsync(connection, transaction, ct) ?? 0;
            if (now > newest)
            {
                throw unusable($"it was written by a newer version of this server (schema version {now}; this server knows up to {newest})");
            }

            if (now >= script.Version)
            {
                continue;
            }

            await ExecuteAsync(connection, transaction, script.Sql, ct);
            await RecordAsync(connection, transaction, script, ct);
            await transaction.CommitAsync(ct);
        }

        return newest;
    }

    private async Task<int?> ReadVersionAsync(DbConnection connection, DbTransaction? transaction, CancellationToken ct)
    {
        await using var exists = Command(connection, transaction, database.TableExistsQuery, ("@name", "schema_version"));
        if (await exists.ExecuteScalarAsync(ct) is null)
        {
            return null;
        }

        await using var read = Command(connection, transaction, "SELECT MAX(version) FROM schema_version");
        var value = await read.ExecuteScalarAsync(ct);
        return value is null or DBNull ? 0 : Convert.ToInt32(value, CultureInfo.InvariantCulture);
    }

    // No version recorded: an empty database starts at 0; one made before versions were recorded is version 1 once its tables check out.
    private async Task<int> AdoptAsync(DbConnection connection, CancellationToken ct)
    {
        var present = new List<string>();
        await using (var list = Command(connection, null, database.ListTablesQuery))
        await using (var reader = await list.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                present.Add(reader.GetString(0));
            }
        }

        var ours = present.Where(t => KnownTables.Contains(t, StringComparer.OrdinalIgnoreCase)).ToList();
        if (ours.Count == 0)
        {
            if (database.OwnsWholeDatabase && present.Count > 0)
            {
                throw unusable("it has tables of another kind and none of this server's");
            }

            return 0;
        }

        foreach (var (table, columns) in FirstVersion)
        {
            if (!ours.Contains(table, StringComparer.OrdinalIgnoreCase))
            {
                throw unusable($"it has tables of another kind and no \"{table}\" table");
            }

            if (!await ColumnsExistAsync(connection, table, columns, ct))
            {
                throw unusable($"its \"{table}\" table lacks columns this server needs");
            }
        }

        await using var transaction = await database.BeginWriteAsync(connection, ct);
        await ExecuteAsync(connection, transaction, "CREATE TABLE schema_version (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)", ct);
        await RecordAsync(connection, transaction, MigrationScripts.For(database.Engine)[0], ct);
        await transaction.CommitAsync(ct);
        return 1;
    }

    private async Task<bool> ColumnsExistAsync(DbConnection connection, string table, string columns, CancellationToken ct)
    {
        // Run in a transaction of its own, because a failed statement spoils the transaction it is in on some engines.
        await using var transaction = await connection.BeginTransactionAsync(ct);
        try
        {
            await ExecuteAsync(connection, transaction, $"SELECT {columns} FROM {table} WHERE 1 = 0", ct);
            return true;
        }
        catch (DbException e) when (!database.IsUnavailable(e))
        {
            return false;
        }
        finally
        {
            await transaction.RollbackAsync(CancellationToken.None);
        }
    }

    private static async Task RecordAsync(DbConnection connection, DbTransaction transaction, Migration script, CancellationToken ct)
    {
        await using var record = Command(
            connection,
            transaction,
            "INSERT INTO schema_version (version, name, applied_at) VALUES (@version, @name, @at)",
            ("@version", script.Version), ("@name", script.Name), ("@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        await record.ExecuteNonQueryAsync(ct);
    }

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(ct);
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }
}

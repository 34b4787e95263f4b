using System.Data.Common;
using System.Globalization;

namespace Tallora.StoreServer.Storage.Migrations;

/// <summary>
/// Brings a database to the newest schema this server knows: each missing script runs in a transaction of its own,
/// together with the row that records its version in "schema_version". Several instances may start at once: the
/// migration lock lets one apply a script while the others wait and then find it applied. A database at a newer version
/// than this server knows is refused, and so is one whose tables this server did not make. Everything, the reading of the
/// version and the adoption of a database from before versions were recorded included, happens under that lock.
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
    public static readonly string[] KnownTables = ["schema_version", "accounts", "sessions", "one_time_tokens", "profiles", "products", "characters", "sign_in_failures", "request_counts"];

    /// <summary>Applies what is missing; returns the version the database is at afterwards.</summary>
    public async Task<int> MigrateAsync(CancellationToken ct)
    {
        var scripts = MigrationScripts.For(database.Engine);
        var newest = scripts[^1].Version;
        await using var connection = await database.OpenAsync(ct);
        while (true)
        {
            // Every step, from reading the version on, runs under the migration lock: an instance that looked before
            // another one's first script was committed would otherwise take the new tables for an earlier server's
            // and record their version a second time.
            await using var transaction = await database.BeginWriteAsync(connection, ct);
            if (database.MigrationLockStatement is { } lockStatement)
            {
                await ExecuteAsync(connection, transaction, lockStatement, ct);
            }

            var current = await ReadVersionAsync(connection, transaction, ct);
            if (current is null)
            {
                current = await AdoptAsync(connection, transaction, ct);
                if (current > 0)
                {
                    await transaction.CommitAsync(ct);
                    continue;
                }
            }

            if (current > newest)
            {
                throw unusable($"it was written by a newer version of this server (schema version {current}; this server knows up to {newest})");
            }

            if (scripts.FirstOrDefault(s => s.Version > current) is not { } script)
            {
                // Accounts from before names compared in NFC get their key, under the same lock.
                if (await NameKeyFill.RunAsync(connection, transaction, ct) > 0)
                {
                    await transaction.CommitAsync(ct);
                }

                return newest;
            }

            await ExecuteAsync(connection, transaction, script.Sql, ct);
            await RecordAsync(connection, transaction, script, ct);
            await transaction.CommitAsync(ct);
        }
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
    private async Task<int> AdoptAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        var present = new List<string>();
        await using (var list = Command(connection, transaction, database.ListTablesQuery))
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

            if (!await ColumnsExistAsync(connection, transaction, table, columns, ct))
            {
                throw unusable($"its \"{table}\" table lacks columns this server needs");
            }
        }

        await ExecuteAsync(connection, transaction, "CREATE TABLE schema_version (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)", ct);
        await RecordAsync(connection, transaction, MigrationScripts.For(database.Engine)[0], ct);
        return 1;
    }

    private async Task<bool> ColumnsExistAsync(DbConnection connection, DbTransaction transaction, string table, string columns, CancellationToken ct)
    {
        // Behind a savepoint, because a failed statement spoils the rest of its transaction on some engines.
        const string savepoint = "columns_check";
        await transaction.SaveAsync(savepoint, ct);
        try
        {
            await ExecuteAsync(connection, transaction, $"SELECT {columns} FROM {table} WHERE 1 = 0", ct);
            await transaction.ReleaseAsync(savepoint, ct);
            return true;
        }
        catch (DbException e) when (!database.IsUnavailable(e))
        {
            await transaction.RollbackAsync(savepoint, CancellationToken.None);
            return false;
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

using System.Data.Common;

namespace Tallora.StoreServer.Storage;

/// <summary>
/// The store's data in SQL, one set of statements for every engine, behind one interface per area (a partial file each).
/// Each call takes a pooled connection, and every value travels as a parameter, never inside statement text.
/// What must hold across several server instances (sessions, the sign-in limit, one-time links, unique names, the
/// character limit) lives in the database, kept by constraints and by transactions that lock the owner's row before
/// they read, so instances that share a database share it too and cannot break it.
/// </summary>
internal sealed partial class SqlStoreStorage(StoreDatabase database)
{

    private async Task<int> ExecuteAsync(string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    private async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var connection = await database.OpenAsync(ct);
        return await QueryAsync(connection, null, sql, read, ct, parameters);
    }

    private static async Task<List<T>> QueryAsync<T>(
        DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> read, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<T>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    private static async Task<long> CountAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    // Serialises this owner's writers that read first; on an engine whose write transaction excludes other writers it is a no-op.
    private async Task LockOwnerAsync(DbConnection connection, DbTransaction transaction, long ownerId, CancellationToken ct)
    {
        if (database.LockOwnerStatement is { } statement)
        {
            await using var command = Command(connection, transaction, statement, ("@owner", ownerId));
            await command.ExecuteNonQueryAsync(ct);
        }
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    private static long Stamp(DateTimeOffset time) => time.ToUnixTimeMilliseconds();
}

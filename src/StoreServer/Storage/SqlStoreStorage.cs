using System.Data.Common;

namespace Tallora.StoreServer.Storage;

/// <summary>
/// The store's data in SQL, one set of statements for every engine. Each call takes a pooled connection. Rules that must
/// hold across server instances (unique names, the character limit, one use per link) are kept by constraints and by
/// transactions that lock the owner's row before they read, so two instances on one database cannot break them.
/// </summary>
internal sealed partial class SqlStoreStorage(StoreDatabase database) : IStoreStorage
{
    /// <inheritdoc />
    public Task InitializeAsync(CancellationToken ct) => database.InitializeAsync(ct);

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

using System.Data.Common;
using Tallora.StoreServer.Accounts;

namespace Tallora.StoreServer.Storage.Migrations;

/// <summary>
/// Gives accounts made before names were compared in NFC their key. SQL cannot normalise text on every engine, so the
/// server does it, under the migration lock. Of two accounts whose names are one in NFC (both made before), the older
/// gets the key; the other keeps none and is still found by its exact spelling.
/// </summary>
internal static class NameKeyFill
{
    /// <summary>Fills the missing keys inside <paramref name="transaction"/>; returns how many were filled.</summary>
    public static async Task<int> RunAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        var missing = new List<(long Id, string Name)>();
        await using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT id, name FROM accounts WHERE name_key IS NULL ORDER BY id";
            await using var reader = await read.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                missing.Add((reader.GetInt64(0), reader.GetString(1)));
            }
        }

        var filled = 0;
        foreach (var (id, name) in missing)
        {
            await using var fill = connection.CreateCommand();
            fill.Transaction = transaction;
            fill.CommandText = "UPDATE accounts SET name_key = @key WHERE id = @id AND NOT EXISTS (SELECT 1 FROM accounts WHERE name_key = @key)";
            Add(fill, "@key", UserNames.Key(name));
            Add(fill, "@id", id);
            filled += await fill.ExecuteNonQueryAsync(ct);
        }

        return filled;
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}

using System.Data.Common;

namespace Tallora.StoreServer.Storage;

/// <summary>Characters of the character service.</summary>
internal sealed partial class SqlStoreStorage : ICharacterStore
{
    private const string CharacterColumns = "id, owner_id, name, gender, level, race, faction, role";

    /// <inheritdoc />
    public async Task<IReadOnlyList<CharacterRecord>> ListCharactersAsync(long ownerId, CancellationToken ct) =>
        await QueryAsync($"SELECT {CharacterColumns} FROM characters WHERE owner_id = @owner ORDER BY id", ReadCharacter, ct, ("@owner", ownerId));

    /// <inheritdoc />
    public async Task<CharacterCreation> CreateCharacterAsync(long ownerId, NewCharacter c, int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var transaction = await database.BeginWriteAsync(connection, ct);

        // With the owner's row locked, the count below stays true until commit, whichever instance serves the other create.
        await LockOwnerAsync(connection, transaction, ownerId, ct);
        if (await CountAsync(connection, transaction, "SELECT COUNT(*) FROM characters WHERE owner_id = @owner", ct, ("@owner", ownerId)) >= limit)
        {
            return CharacterCreation.LimitReached;
        }

        // Asked first so that a taken name uses up no identifier: the numbers the roster shows run on without gaps on every engine.
        if (await CountAsync(connection, transaction, "SELECT COUNT(*) FROM characters WHERE name_key = @key", ct, ("@key", c.NameKey)) > 0)
        {
            return CharacterCreation.NameTaken;
        }

        // The unique key still decides a race with another owner's create of the same name.
        await using var insert = Command(
            connection,
            transaction,
            """
            INSERT INTO characters (owner_id, name, name_key, gender, level, race, faction, role)
            VALUES (@owner, @name, @key, @gender, @level, @race, @faction, @role)
            ON CONFLICT (name_key) DO NOTHING
            """,
            ("@owner", ownerId), ("@name", c.Name), ("@key", c.NameKey), ("@gender", c.Gender), ("@level", c.Level),
            ("@race", c.Race), ("@faction", c.Faction), ("@role", c.Role));
        if (await insert.ExecuteNonQueryAsync(ct) == 0)
        {
            return CharacterCreation.NameTaken;
        }

        await transaction.CommitAsync(ct);
        return CharacterCreation.Created;
    }

    /// <inheritdoc />
    public async Task<CharacterRecord?> FindCharacterAsync(long id, CancellationToken ct)
    {
        var rows = await QueryAsync($"SELECT {CharacterColumns} FROM characters WHERE id = @id", ReadCharacter, ct, ("@id", id));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <inheritdoc />
    public Task DeleteCharacterAsync(long id, CancellationToken ct) =>
        ExecuteAsync("DELETE FROM characters WHERE id = @id", ct, ("@id", id));

    private static CharacterRecord ReadCharacter(DbDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetString(5), r.GetString(6), r.GetString(7));
}

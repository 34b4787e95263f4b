namespace Tallora.StoreServer.Storage;

/// <summary>The characters of the character service; the per-account limit and unique names hold across instances.</summary>
internal interface ICharacterStore
{
    /// <summary>The owner's characters by ascending identifier.</summary>
    Task<IReadOnlyList<CharacterRecord>> ListCharactersAsync(long ownerId, CancellationToken ct);

    /// <summary>Adds a character unless the owner already has <paramref name="limit"/> or its name key is taken, in one transaction.</summary>
    Task<CharacterCreation> CreateCharacterAsync(long ownerId, NewCharacter character, int limit, CancellationToken ct);

    /// <summary>The character with this identifier, or null.</summary>
    Task<CharacterRecord?> FindCharacterAsync(long id, CancellationToken ct);

    /// <summary>Removes the character with this identifier.</summary>
    Task DeleteCharacterAsync(long id, CancellationToken ct);
}

namespace Tallora.StoreServer.Storage;

/// <summary>Outcome of a character creation.</summary>
internal enum CharacterCreation
{
    /// <summary>The character was stored.</summary>
    Created,

    /// <summary>The owner already has the maximum number of characters.</summary>
    LimitReached,

    /// <summary>Another character already has this name.</summary>
    NameTaken,
}

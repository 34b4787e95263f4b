namespace Tallora.StoreServer.Storage;

/// <summary>
/// Everything the server keeps, on SQLite or PostgreSQL alike; every value travels as a parameter, never inside statement
/// text. What must hold across several server instances (sessions, the sign-in limit, one-time links, unique names, the
/// character limit) lives here, so instances that share a database share it too.
/// </summary>
internal interface IStoreStorage
{
    /// <summary>Checks the database and brings its schema up to date; an unusable one throws <see cref="StoreServerStartupException"/>.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>Adds an account; null when the name is taken.</summary>
    Task<AccountRecord?> CreateAccountAsync(string name, string email, string passwordHash, bool active, DateTimeOffset now, CancellationToken ct);

    /// <summary>The account of this exact name, or null.</summary>
    Task<AccountRecord?> FindAccountAsync(string name, CancellationToken ct);

    /// <summary>Every account registered with this e-mail address, compared without letter case.</summary>
    Task<IReadOnlyList<AccountRecord>> FindAccountsByEmailAsync(string email, CancellationToken ct);

    /// <summary>Replaces the stored password hash.</summary>
    Task SetPasswordAsync(long accountId, string passwordHash, CancellationToken ct);

    /// <summary>Marks the account active.</summary>
    Task ActivateAsync(long accountId, CancellationToken ct);

    /// <summary>Stores a session under the hash of its cookie value.</summary>
    Task CreateSessionAsync(byte[] tokenHash, long accountId, DateTimeOffset expires, CancellationToken ct);

    /// <summary>The account of an unexpired session, or null.</summary>
    Task<AccountRecord?> FindSessionAccountAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct);

    /// <summary>Ends the session stored under this hash, if there is one.</summary>
    Task EndSessionAsync(byte[] tokenHash, CancellationToken ct);

    /// <summary>Ends every session of the account except the one given.</summary>
    Task DeleteSessionsAsync(long accountId, byte[]? keepTokenHash, CancellationToken ct);

    /// <summary>Stores a one-time link token under its hash.</summary>
    Task CreateTokenAsync(byte[] tokenHash, long accountId, string purpose, DateTimeOffset expires, CancellationToken ct);

    /// <summary>How many unexpired tokens of this purpose the account has.</summary>
    Task<int> CountLiveTokensAsync(long accountId, string purpose, DateTimeOffset now, CancellationToken ct);

    /// <summary>Failed sign-ins after <paramref name="since"/>: for the name from the client, for the name, and from the client.</summary>
    Task<SignInFailureCounts> CountSignInFailuresAsync(string name, string client, DateTimeOffset since, CancellationToken ct);

    /// <summary>Records one failed sign-in and forgets those at or before <paramref name="forgetBefore"/>.</summary>
    Task RecordSignInFailureAsync(string name, string client, DateTimeOffset at, DateTimeOffset forgetBefore, CancellationToken ct);

    /// <summary>Forgets the failures of this name from this client, after it signed in.</summary>
    Task ClearSignInFailuresAsync(string name, string client, CancellationToken ct);

    /// <summary>The account an unexpired token of this purpose belongs to, leaving the token in place.</summary>
    Task<long?> PeekTokenAsync(byte[] tokenHash, string purpose, DateTimeOffset now, CancellationToken ct);

    /// <summary>Removes the token and returns its account when it was unexpired; a second call finds nothing.</summary>
    Task<long?> ConsumeTokenAsync(byte[] tokenHash, string purpose, DateTimeOffset now, CancellationToken ct);

    /// <summary>Creates or replaces the account's profile.</summary>
    Task SaveProfileAsync(long accountId, ProfileRecord profile, CancellationToken ct);

    /// <summary>The account's profile, or null when none was saved.</summary>
    Task<ProfileRecord?> LoadProfileAsync(long accountId, CancellationToken ct);

    /// <summary>Adds the product or updates the owner's product of that name; true when it was added.</summary>
    Task<bool> SaveProductAsync(long ownerId, string name, string price, string stock, CancellationToken ct);

    /// <summary>The owner's products in the order they were first added.</summary>
    Task<IReadOnlyList<ProductRecord>> ListProductsAsync(long ownerId, CancellationToken ct);

    /// <summary>The owner's product of this exact name, or null.</summary>
    Task<ProductRecord?> FindProductAsync(long ownerId, string name, CancellationToken ct);

    /// <summary>Removes the owner's product of this exact name; true when there was one.</summary>
    Task<bool> DeleteProductAsync(long ownerId, string name, CancellationToken ct);

    /// <summary>The owner's characters by ascending identifier.</summary>
    Task<IReadOnlyList<CharacterRecord>> ListCharactersAsync(long ownerId, CancellationToken ct);

    /// <summary>Adds a character unless the owner already has <paramref name="limit"/> or its name key is taken, in one transaction.</summary>
    Task<CharacterCreation> CreateCharacterAsync(long ownerId, NewCharacter character, int limit, CancellationToken ct);

    /// <summary>The character with this identifier, or null.</summary>
    Task<CharacterRecord?> FindCharacterAsync(long id, CancellationToken ct);

    /// <summary>Removes the character with this identifier.</summary>
    Task DeleteCharacterAsync(long id, CancellationToken ct);
}

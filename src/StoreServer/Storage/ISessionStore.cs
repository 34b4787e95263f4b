namespace Tallora.StoreServer.Storage;

/// <summary>Signed-in sessions, kept under the hash of their cookie value so every instance on one database knows them.</summary>
internal interface ISessionStore
{
    /// <summary>Stores a session under the hash of its cookie value.</summary>
    Task CreateSessionAsync(byte[] tokenHash, long accountId, DateTimeOffset expires, CancellationToken ct);

    /// <summary>The account of an unexpired session, or null.</summary>
    Task<AccountRecord?> FindSessionAccountAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct);

    /// <summary>Ends the session stored under this hash, if there is one.</summary>
    Task EndSessionAsync(byte[] tokenHash, CancellationToken ct);

    /// <summary>Ends every session of the account except the one given.</summary>
    Task DeleteSessionsAsync(long accountId, byte[]? keepTokenHash, CancellationToken ct);
}

namespace Tallora.StoreServer.Storage;

/// <summary>The one-time tokens of activation and password-reset links, kept under their hash; each is used at most once on any instance.</summary>
internal interface IOneTimeTokenStore
{
    /// <summary>Stores a one-time link token under its hash.</summary>
    Task CreateTokenAsync(byte[] tokenHash, long accountId, string purpose, DateTimeOffset expires, CancellationToken ct);

    /// <summary>How many unexpired tokens of this purpose the account has.</summary>
    Task<int> CountLiveTokensAsync(long accountId, string purpose, DateTimeOffset now, CancellationToken ct);

    /// <summary>The account an unexpired token of this purpose belongs to, leaving the token in place.</summary>
    Task<long?> PeekTokenAsync(byte[] tokenHash, string purpose, DateTimeOffset now, CancellationToken ct);

    /// <summary>Removes the token and returns its account when it was unexpired; a second call finds nothing.</summary>
    Task<long?> ConsumeTokenAsync(byte[] tokenHash, string purpose, DateTimeOffset now, CancellationToken ct);
}

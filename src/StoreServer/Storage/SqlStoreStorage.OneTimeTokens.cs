/*
 * Stores one-time tokens by their hash, each bound to an account, a purpose and an expiry. Peeking
 * leaves the row in place, while consuming deletes it. A token counts as live only while its
 * expiry is strictly later than the caller's now, both compared as Stamp values.
 */
namespace Tallora.StoreServer.Storage;

/// <summary>One-time link tokens.</summary>
internal sealed partial class SqlStoreStorage : IOneTimeTokenStore
{
    /// <inheritdoc />
    public Task CreateTokenAsync(byte[] tokenHash, long accountId, string purpose, DateTimeOffset expires, CancellationToken ct) =>
        ExecuteAsync(
            "INSERT INTO one_time_tokens (token_hash, account_id, purpose, expires_at) VALUES (@hash, @account, @purpose, @expires)",
            ct,
            ("@hash", tokenHash), ("@account", accountId), ("@purpose", purpose), ("@expires", Stamp(expires)));

    /// <inheritdoc />
    public async Task<int> CountLiveTokensAsync(long accountId, string purpose, DateTimeOffset now, CancellationToken ct)
    {
        // No transaction or lock holds this count, so tokens may be added or consumed before the
        // caller acts on it.
        await using var connection = await database.OpenAsync(ct);
        return (int)await CountAsync(
            connection,
            null,
            "SELECT COUNT(*) FROM one_time_tokens WHERE account_id = @account AND purpose = @purpose AND expires_at > @now",
            ct,
            ("@account", accountId), ("@purpose", purpose), ("@now", Stamp(now)));
    }

    /// <inheritdoc />
    public async Task<long?> PeekTokenAsync(byte[] tokenHash, string purpose, DateTimeOffset now, CancellationToken ct)
    {
        // An unknown hash, another purpose and an expired token all give null alike. Nothing is
        // reserved, so a later consume can still return null.
        var rows = await QueryAsync(
            "SELECT account_id FROM one_time_tokens WHERE token_hash = @hash AND purpose = @purpose AND expires_at > @now",
            r => r.GetInt64(0),
            ct,
            ("@hash", tokenHash), ("@purpose", purpose), ("@now", Stamp(now)));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <inheritdoc />
    public async Task<long?> ConsumeTokenAsync(byte[] tokenHash, string purpose, DateTimeOffset now, CancellationToken ct)
    {
        // One statement removes and returns the row, so of two uses at once (on any instances) only one gets it.
        var rows = await QueryAsync(
            "DELETE FROM one_time_tokens WHERE token_hash = @hash AND purpose = @purpose RETURNING account_id, expires_at",
            r => (Account: r.GetInt64(0), Expires: r.GetInt64(1)),
            ct,
            ("@hash", tokenHash), ("@purpose", purpose));
        // Expiry is checked after the delete, so an expired token is removed too and yields null.
        // With a stored stamp of 1000, a now of 999 returns the account and a now of 1000 returns
        // null.
        return rows.Count == 1 && rows[0].Expires > Stamp(now) ? rows[0].Account : null;
    }
}

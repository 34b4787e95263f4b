/*
 * Keeps sessions keyed by a token hash and resolves a hash to its account. Times are stored
 * through Stamp as Unix milliseconds, so expiry is an integer comparison. Deleting an account's
 * sessions has two statements because in SQL a comparison with NULL is never true, so one
 * statement given a null hash to keep would delete nothing.
 */
namespace Tallora.StoreServer.Storage;

/// <summary>Sessions; a session's account comes back with the columns accounts are read with.</summary>
internal sealed partial class SqlStoreStorage : ISessionStore
{
    /// <inheritdoc />
    public Task CreateSessionAsync(byte[] tokenHash, long accountId, DateTimeOffset expires, CancellationToken ct) =>
        ExecuteAsync(
            "INSERT INTO sessions (token_hash, account_id, expires_at) VALUES (@hash, @account, @expires)",
            ct,
            ("@hash", tokenHash), ("@account", accountId), ("@expires", Stamp(expires)));

    /// <inheritdoc />
    public async Task<AccountRecord?> FindSessionAccountAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct)
    {
        // Expiry is strict: a session whose expires_at equals now is no longer found, though its
        // row stays.
        var rows = await QueryAsync(
            $"SELECT {AccountColumns} FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @hash AND s.expires_at > @now",
            ReadAccount,
            ct,
            ("@hash", tokenHash), ("@now", Stamp(now)));
        // Unknown, ended and expired sessions all give null.
        return rows.Count == 0 ? null : rows[0];
    }

    /// <inheritdoc />
    public Task EndSessionAsync(byte[] tokenHash, CancellationToken ct) =>
        ExecuteAsync("DELETE FROM sessions WHERE token_hash = @hash", ct, ("@hash", tokenHash));

    /// <inheritdoc />
    public Task DeleteSessionsAsync(long accountId, byte[]? keepTokenHash, CancellationToken ct) =>
        keepTokenHash is null
            ? ExecuteAsync("DELETE FROM sessions WHERE account_id = @account", ct, ("@account", accountId))
            : ExecuteAsync("DELETE FROM sessions WHERE account_id = @account AND token_hash <> @keep", ct, ("@account", accountId), ("@keep", keepTokenHash));
}

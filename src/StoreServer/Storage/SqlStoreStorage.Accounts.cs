using System.Data.Common;
using Tallora.StoreServer.Accounts;

namespace Tallora.StoreServer.Storage;

/// <summary>Accounts, sessions and one-time tokens.</summary>
internal sealed partial class SqlStoreStorage
{
    private const string AccountColumns = "a.id, a.name, a.email, a.password, a.active";

    /// <inheritdoc />
    public async Task<AccountRecord?> CreateAccountAsync(string name, string email, string passwordHash, bool active, DateTimeOffset now, CancellationToken ct)
    {
        // The unique name and its unique NFC key decide between two registrations of one name (or of two spellings of
        // it), on any instance: one row goes in, the other gets none back.
        var rows = await QueryAsync(
            """
            INSERT INTO accounts (name, name_key, email, email_key, password, active, created_at)
            VALUES (@name, @nameKey, @email, @emailKey, @password, @active, @now)
            ON CONFLICT DO NOTHING
            RETURNING id
            """,
            r => r.GetInt64(0),
            ct,
            ("@name", name), ("@nameKey", UserNames.Key(name)), ("@email", email), ("@emailKey", EmailKey(email)), ("@password", passwordHash), ("@active", active ? 1 : 0), ("@now", Stamp(now)));
        return rows.Count == 0 ? null : new AccountRecord(rows[0], name, email, passwordHash, active);
    }

    /// <inheritdoc />
    public async Task<AccountRecord?> FindAccountAsync(string name, CancellationToken ct)
    {
        // The exact spelling first: of two accounts from before whose names are one in NFC, each keeps its own.
        var rows = await QueryAsync(
            $"SELECT {AccountColumns} FROM accounts a WHERE a.name = @name OR a.name_key = @key ORDER BY CASE WHEN a.name = @name THEN 0 ELSE 1 END LIMIT 1",
            ReadAccount,
            ct,
            ("@name", name), ("@key", UserNames.Key(name)));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <inheritdoc />
    public async Task<IReadOnlyList<AccountRecord>> FindAccountsByEmailAsync(string email, CancellationToken ct) =>
        await QueryAsync($"SELECT {AccountColumns} FROM accounts a WHERE a.email_key = @key ORDER BY a.id", ReadAccount, ct, ("@key", EmailKey(email)));

    /// <inheritdoc />
    public Task SetPasswordAsync(long accountId, string passwordHash, CancellationToken ct) =>
        ExecuteAsync("UPDATE accounts SET password = @password WHERE id = @id", ct, ("@password", passwordHash), ("@id", accountId));

    /// <inheritdoc />
    public Task ActivateAsync(long accountId, CancellationToken ct) =>
        ExecuteAsync("UPDATE accounts SET active = 1 WHERE id = @id", ct, ("@id", accountId));

    /// <inheritdoc />
    public Task CreateSessionAsync(byte[] tokenHash, long accountId, DateTimeOffset expires, CancellationToken ct) =>
        ExecuteAsync(
            "INSERT INTO sessions (token_hash, account_id, expires_at) VALUES (@hash, @account, @expires)",
            ct,
            ("@hash", tokenHash), ("@account", accountId), ("@expires", Stamp(expires)));

    /// <inheritdoc />
    public async Task<AccountRecord?> FindSessionAccountAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct)
    {
        var rows = await QueryAsync(
            $"SELECT {AccountColumns} FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @hash AND s.expires_at > @now",
            ReadAccount,
            ct,
            ("@hash", tokenHash), ("@now", Stamp(now)));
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

    /// <inheritdoc />
    public Task CreateTokenAsync(byte[] tokenHash, long accountId, string purpose, DateTimeOffset expires, CancellationToken ct) =>
        ExecuteAsync(
            "INSERT INTO one_time_tokens (token_hash, account_id, purpose, expires_at) VALUES (@hash, @account, @purpose, @expires)",
            ct,
            ("@hash", tokenHash), ("@account", accountId), ("@purpose", purpose), ("@expires", Stamp(expires)));

    /// <inheritdoc />
    public async Task<int> CountLiveTokensAsync(long accountId, string purpose, DateTimeOffset now, CancellationToken ct)
    {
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
        return rows.Count == 1 && rows[0].Expires > Stamp(now) ? rows[0].Account : null;
    }

    private static AccountRecord ReadAccount(DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4) != 0);

    private static string EmailKey(string email) => email.Trim().ToLowerInvariant();
}

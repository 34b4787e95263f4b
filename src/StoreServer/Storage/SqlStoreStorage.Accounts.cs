using System.Data.Common;
using Tallora.StoreServer.Accounts;

namespace Tallora.StoreServer.Storage;

/// <summary>Accounts.</summary>
internal sealed partial class SqlStoreStorage : IAccountStore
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

    private static AccountRecord ReadAccount(DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4) != 0);

    private static string EmailKey(string email) => email.Trim().ToLowerInvariant();
}

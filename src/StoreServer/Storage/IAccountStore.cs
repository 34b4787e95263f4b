namespace Tallora.StoreServer.Storage;

/// <summary>Accounts: names, e-mail addresses, password hashes and activation.</summary>
internal interface IAccountStore
{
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
}

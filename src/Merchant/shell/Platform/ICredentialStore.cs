namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Protected credential storage: secrets such as the remembered password (key "password"),
/// kept apart from stored settings and never written to the log. Failures are logged, not thrown.
/// </summary>
public interface ICredentialStore
{
    /// <summary>Short description of where secrets are kept, for the log and diagnostics (never a secret).</summary>
    string Description { get; }

    /// <summary>The secret stored under <paramref name="key"/>, or null when there is none or it cannot be read.</summary>
    Task<string?> GetAsync(string key, CancellationToken cancellationToken = default);

    /// <summary>Stores <paramref name="secret"/> under <paramref name="key"/>; true when it was stored.</summary>
    Task<bool> SetAsync(string key, string secret, CancellationToken cancellationToken = default);

    /// <summary>Forgets the secret under <paramref name="key"/>; true when none is left.</summary>
    Task<bool> DeleteAsync(string key, CancellationToken cancellationToken = default);
}

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Stored settings: the persistent string key-value store of the app ("username", "Account").
/// Keys compare exactly. Passwords never go here; they belong in <see cref="ICredentialStore"/>.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The value stored under <paramref name="key"/>, or null when the key is absent.</summary>
    string? Get(string key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any earlier value.</summary>
    void Set(string key, string value);

    /// <summary>Removes <paramref name="key"/>; nothing happens when it is absent.</summary>
    void Delete(string key);

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);
}

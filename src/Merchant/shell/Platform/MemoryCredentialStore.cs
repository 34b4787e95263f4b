/*
 * Keeps secrets in a dictionary in process memory, comparing keys ordinally. Each read and write
 * holds a lock on that dictionary, so calls may come from several threads, and the returned tasks
 * are already complete.
 */
namespace Tallora.Merchant.Shell.Platform;

/// <summary>Credential storage that lives only as long as the object: for tests and previews.</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _secrets = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public string Description => "memory";

    /// <inheritdoc />
    public Task<string?> GetAsync(string key, CancellationToken cancellationToken = default)
    {
        lock (_secrets)
        {
            return Task.FromResult(_secrets.GetValueOrDefault(key));
        }
    }

    /// <inheritdoc />
    public Task<bool> SetAsync(string key, string secret, CancellationToken cancellationToken = default)
    {
        lock (_secrets)
        {
            // The indexer adds a new key or replaces the secret stored under an existing one.
            _secrets[key] = secret;
        }

        return Task.FromResult(true);
    }

    /// <inheritdoc />
    public Task<bool> DeleteAsync(string key, CancellationToken cancellationToken = default)
    {
        lock (_secrets)
        {
            // An absent key changes nothing and still gives true.
            _secrets.Remove(key);
        }

        return Task.FromResult(true);
    }
}

namespace Tallora.Merchant.Shell.Platform;

/// <summary>Stored settings that live only as long as the object: for tests and previews.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Starts with the given values, if any.</summary>
    public MemorySettingsStore(IEnumerable<KeyValuePair<string, string>>? values = null)
    {
        foreach (var (key, value) in values ?? [])
        {
            _values[key] = value;
        }
    }

    /// <inheritdoc />
    public string? Get(string key)
    {
        lock (_values)
        {
            return _values.GetValueOrDefault(key);
        }
    }

    /// <inheritdoc />
    public void Set(string key, string value)
    {
        lock (_values)
        {
            _values[key] = value;
        }
    }

    /// <inheritdoc />
    public void Delete(string key)
    {
        lock (_values)
        {
            _values.Remove(key);
        }
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        lock (_values)
        {
            return _values.ContainsKey(key);
        }
    }
}

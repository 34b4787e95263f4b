namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Credential storage in the desktop's secret store (the freedesktop Secret Service, as served by
/// GNOME Keyring or KWallet), reached over the session bus. Each secret is an item of the default
/// keyring, found by the app's name, the data directory it belongs to and its key.
/// </summary>
public sealed class SecretServiceCredentialStore : ICredentialStore, IDisposable
{
    /// <summary>The "application" attribute of the app's items.</summary>
    public const string ApplicationAttribute = "tallora-merchant";

    private readonly SecretServiceConnection _connection;
    private readonly string _profile;
    private readonly IAppLog _log;

    internal SecretServiceCredentialStore(SecretServiceConnection connection, string dataDirectory, IAppLog log)
    {
        _connection = connection;
        _profile = Path.GetFullPath(dataDirectory);
        _log = log;
    }

    /// <summary>
    /// How long each call to the secret store waits for its reply from now on (the bound the store was opened with
    /// until changed); a call without a reply in time fails, and the log says so.
    /// </summary>
    public TimeSpan CallBound
    {
        get => _connection.CallBound;
        set => _connection.CallBound = value;
    }

    /// <inheritdoc />
    public string Description => $"the desktop secret store ({SecretServiceConnection.ServiceName})";

    /// <summary>
    /// The attributes that identify the item of <paramref name="key"/>: "application" is
    /// "tallora-merchant", "profile" the full data directory path and "key" the key. Two data
    /// directories thus remember passwords of their own.
    /// </summary>
    public IReadOnlyDictionary<string, string> AttributesOf(string key) => new Dictionary<string, string>
    {
        ["xdg:schema"] = "org.tallora.Merchant.Credential",
        ["application"] = ApplicationAttribute,
        ["profile"] = _profile,
        ["key"] = key,
    };

    /// <inheritdoc />
    public async Task<string?> GetAsync(string key, CancellationToken cancellationToken = default)
    {
        try
        {
            return await _connection.GetAsync(AttributesOf(key)).WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.Error($"The desktop secret store could not read \"{key}\": {e.Message}");
            return null;
        }
    }

    /// <inheritdoc />
    public async Task<bool> SetAsync(string key, string secret, CancellationToken cancellationToken = default)
    {
        try
        {
            await _connection.SetAsync($"Tallora Merchant {key}", AttributesOf(key), secret).WaitAsync(cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.Error($"The desktop secret store could not store \"{key}\": {e.Message}");
            return false;
        }
    }

    /// <inheritdoc />
    public async Task<bool> DeleteAsync(string key, CancellationToken cancellationToken = default)
    {
        try
        {
            await _connection.DeleteAsync(AttributesOf(key)).WaitAsync(cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.Error($"The desktop secret store could not delete \"{key}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Closes the connection to the session bus.</summary>
    public void Dispose() => _connection.Dispose();
}

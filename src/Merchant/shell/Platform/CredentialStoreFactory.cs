namespace Tallora.Merchant.Shell.Platform;

/// <summary>Picks where the remembered password is kept.</summary>
public static class CredentialStoreFactory
{
    /// <summary>
    /// The desktop secret store when the session bus at <paramref name="sessionBusAddress"/> has
    /// one with a default keyring; otherwise the 0600 file of the data directory, announced by one
    /// information line. Secrets left in that file by an earlier run are moved into the secret store
    /// when it is chosen, and the file is removed.
    /// </summary>
    /// <param name="dataDirectory">The app's data directory.</param>
    /// <param name="log">Receives the line that says which store was chosen.</param>
    /// <param name="sessionBusAddress">The session bus; DBUS_SESSION_BUS_ADDRESS when null.</param>
    /// <param name="callBound">
    /// How long each call to the secret store waits for its reply (25 s when null, as D-Bus waits by default);
    /// a store that does not answer in time is unavailable for that call, and the log says so.
    /// </param>
    public static async Task<ICredentialStore> CreateAsync(string dataDirectory, IAppLog log, string? sessionBusAddress = null, TimeSpan? callBound = null)
    {
        sessionBusAddress ??= Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        var file = new FileCredentialStore(dataDirectory, log);
        var (connection, reason) = await SecretServiceConnection.OpenAsync(sessionBusAddress, callBound).ConfigureAwait(false);
        if (connection is null)
        {
            log.Information($"No desktop secret store is reachable ({reason}); the remembered password is kept in {file.FilePath}, protected by file permissions alone.");
            return file;
        }

        var store = new SecretServiceCredentialStore(connection, dataDirectory, log);
        log.Information($"The remembered password is kept in {store.Description}.");
        await MoveOutOfFileAsync(file, store, log).ConfigureAwait(false);
        return store;
    }

    private static async Task MoveOutOfFileAsync(FileCredentialStore file, SecretServiceCredentialStore store, IAppLog log)
    {
        var secrets = file.ReadEverything();
        if (secrets.Count == 0)
        {
            return;
        }

        foreach (var (key, secret) in secrets)
        {
            if (!await store.SetAsync(key, secret).ConfigureAwait(false))
            {
                return;
            }
        }

        if (file.Erase())
        {
            log.Information($"The secrets of {file.FilePath} were moved into the desktop secret store and the file was removed.");
        }
    }
}

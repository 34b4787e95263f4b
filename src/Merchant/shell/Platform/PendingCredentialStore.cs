namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// A credential store that is still being chosen (the desktop secret store can take a while to
/// answer over the session bus): each call waits for the choice, so start-up and the first frame
/// never wait for it.
/// </summary>
public sealed class PendingCredentialStore(Task<ICredentialStore> chosen) : ICredentialStore
{
    /// <summary>The store once chosen; it completes without fault.</summary>
    public Task<ICredentialStore> Chosen { get; } = chosen;

    /// <inheritdoc />
    public string Description => Chosen.IsCompletedSuccessfully ? Chosen.Result.Description : "the credential store (still being opened)";

    /// <inheritdoc />
    public async Task<string?> GetAsync(string key, CancellationToken cancellationToken = default) =>
        await (await Chosen.WaitAsync(cancellationToken).ConfigureAwait(false)).GetAsync(key, cancellationToken).ConfigureAwait(false);

    /// <inheritdoc />
    public async Task<bool> SetAsync(string key, string secret, CancellationToken cancellationToken = default) =>
        await (await Chosen.WaitAsync(cancellationToken).ConfigureAwait(false)).SetAsync(key, secret, cancellationToken).ConfigureAwait(false);

    /// <inheritdoc />
    public async Task<bool> DeleteAsync(string key, CancellationToken cancellationToken = default) =>
        await (await Chosen.WaitAsync(cancellationToken).ConfigureAwait(false)).DeleteAsync(key, cancellationToken).ConfigureAwait(false);
}

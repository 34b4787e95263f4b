using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The HTTP client as the screens get it: each exchange first waits for the store server to be
/// ready (the embedded one may still be starting when the user presses a button), and fails with
/// the connection's problem when there is no server to reach.
/// </summary>
public sealed class WaitingStoreHttpClient(IStoreHttpClient inner, StoreServerConnection connection) : IStoreHttpClient
{
    /// <inheritdoc />
    public async Task<ExchangeOutcome> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, ReplyLimit limit,
        CancellationToken cancellationToken = default)
    {
        if (await WaitAsync(cancellationToken).ConfigureAwait(false) is { } problem) return ExchangeOutcome.Failure(problem);
        return await inner.PostFormAsync(address, fields, limit, cancellationToken).ConfigureAwait(false);
    }

    /// <inheritdoc />
    public async Task<ExchangeOutcome> GetAsync(Uri address, ReplyLimit limit, CancellationToken cancellationToken = default)
    {
        if (await WaitAsync(cancellationToken).ConfigureAwait(false) is { } problem) return ExchangeOutcome.Failure(problem);
        return await inner.GetAsync(address, limit, cancellationToken).ConfigureAwait(false);
    }

    /// <inheritdoc />
    public void ForgetSession() => inner.ForgetSession();

    private async Task<string?> WaitAsync(CancellationToken cancellationToken)
    {
        // An exchange is a use of the server: one sent before the app has launched it starts it.
        connection.Launch();
        await connection.Ready.WaitAsync(cancellationToken).ConfigureAwait(false);
        return connection.Problem;
    }
}

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The app's HTTP client for the store server and the character service. Cookies are kept for
/// the life of the client (one client per signed-in session); redirects are not followed; no
/// retries. Every exchange reads at most the reply limit its caller gives. Every failure, whatever
/// the transport did, comes back as a failed outcome, never as an exception.
/// </summary>
public interface IStoreHttpClient
{
    /// <summary>
    /// Posts <paramref name="fields"/> in the given order as application/x-www-form-urlencoded,
    /// UTF-8 percent-encoded.
    /// </summary>
    /// <param name="address">Where to post.</param>
    /// <param name="fields">The form fields, in the order they are sent.</param>
    /// <param name="limit">The most bytes of the reply body that are read; a longer reply fails.</param>
    /// <param name="cancellationToken">Cancels the exchange.</param>
    /// <exception cref="OperationCanceledException">Only when <paramref name="cancellationToken"/> is cancelled.</exception>
    Task<ExchangeOutcome> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, ReplyLimit limit,
        CancellationToken cancellationToken = default);

    /// <summary>Sends a GET to <paramref name="address"/>.</summary>
    /// <param name="address">What to get.</param>
    /// <param name="limit">The most bytes of the reply body that are read; a longer reply fails.</param>
    /// <param name="cancellationToken">Cancels the exchange.</param>
    /// <exception cref="OperationCanceledException">Only when <paramref name="cancellationToken"/> is cancelled.</exception>
    Task<ExchangeOutcome> GetAsync(Uri address, ReplyLimit limit, CancellationToken cancellationToken = default);

    /// <summary>Drops the cookies kept so far (a sign-out): no later exchange carries the old session.</summary>
    void ForgetSession() { }
}

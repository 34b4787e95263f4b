namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The app's HTTP client for the store server and the character service. Cookies are kept for
/// the run; redirects are followed; no time limit of its own and no retries. Transport failures
/// come back as failed outcomes, never as exceptions.
/// </summary>
public interface IStoreHttpClient
{
    /// <summary>
    /// Posts <paramref name="fields"/> in the given order as application/x-www-form-urlencoded,
    /// UTF-8 percent-encoded.
    /// </summary>
    /// <exception cref="OperationCanceledException">Only when <paramref name="cancellationToken"/> is cancelled.</exception>
    Task<ExchangeOutcome> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancellationToken = default);

    /// <summary>Sends a GET to <paramref name="address"/>.</summary>
    /// <exception cref="OperationCanceledException">Only when <paramref name="cancellationToken"/> is cancelled.</exception>
    Task<ExchangeOutcome> GetAsync(Uri address, CancellationToken cancellationToken = default);
}

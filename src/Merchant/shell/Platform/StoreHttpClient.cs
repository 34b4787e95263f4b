using System.Net;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>The one HTTP client of a run, over <see cref="HttpClient"/> with a cookie jar.</summary>
public sealed class StoreHttpClient : IStoreHttpClient, IDisposable
{
    private readonly HttpClient _client;

    /// <summary>Creates the client with an empty cookie jar.</summary>
    public StoreHttpClient()
    {
        Cookies = new CookieContainer();
        _client = new HttpClient(new SocketsHttpHandler
        {
            CookieContainer = Cookies,
            UseCookies = true,
            AllowAutoRedirect = true,
        });
    }

    /// <summary>The cookies received in this run.</summary>
    public CookieContainer Cookies { get; }

    /// <inheritdoc />
    public Task<ExchangeOutcome> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancellationToken = default)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string?, string?>(f.Key, f.Value))),
        };
        return SendAsync(request, cancellationToken);
    }

    /// <inheritdoc />
    public Task<ExchangeOutcome> GetAsync(Uri address, CancellationToken cancellationToken = default) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Get, address), cancellationToken);

    /// <summary>Releases the connections.</summary>
    public void Dispose() => _client.Dispose();

    /// <summary>
    /// The error text of a reply with an error status: protocol version, code and reason phrase,
    /// such as "HTTP/1.1 404 Not Found". A reply without a reason phrase gets the standard one.
    /// </summary>
    public static string StatusErrorText(Version version, HttpStatusCode status, string? reasonPhrase)
    {
        if (string.IsNullOrEmpty(reasonPhrase))
        {
            using var standard = new HttpResponseMessage(status);
            reasonPhrase = standard.ReasonPhrase;
        }

        return string.IsNullOrEmpty(reasonPhrase)
            ? $"HTTP/{version.Major}.{version.Minor} {(int)status}"
            : $"HTTP/{version.Major}.{version.Minor} {(int)status} {reasonPhrase}";
    }

    // The request is owned here and released when the exchange ends, whatever the outcome.
    private async Task<ExchangeOutcome> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        using (request)
        {
            try
            {
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
                if ((int)response.StatusCode >= 400)
                {
                    return ExchangeOutcome.Failure(StatusErrorText(response.Version, response.StatusCode, response.ReasonPhrase), response.StatusCode);
                }

                var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
                return ExchangeOutcome.Success(response.StatusCode, text);
            }
            catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
            {
                throw;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException or NotSupportedException)
            {
                // HttpRequestException's message is the socket error's own, with host and port,
                // as in "Connection refused (127.0.0.1:8080)". A time-out is the client's own.
                return ExchangeOutcome.Failure(e.Message);
            }
        }
    }
}

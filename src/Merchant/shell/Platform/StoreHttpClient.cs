using System.Net;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// An HTTP client over <see cref="HttpClient"/> with a cookie jar of its own: one per signed-in
/// session, so that two sign-ins on one server do not end each other's session.
/// </summary>
public sealed partial class StoreHttpClient : IStoreHttpClient, IDisposable
{
    /// <summary>How long an exchange may take when no other time is given: HttpClient's own default.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    private readonly TimeSpan _timeout;
    private readonly Lock _gate = new();
    private HttpClient? _client;
    // The same client, seen only as something to release: Dispose then loads no HTTP code for a client that never sent.
    private IDisposable? _release;
    private bool _disposed;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _refusals = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Creates the client with an empty cookie jar.</summary>
    /// <param name="timeout">
    /// The longest an exchange may take, from sending to the last byte of the reply; <see cref="DefaultTimeout"/> when null.
    /// </param>
    public StoreHttpClient(TimeSpan? timeout = null)
    {
        _timeout = timeout ?? DefaultTimeout;
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(_timeout, TimeSpan.Zero, nameof(timeout));
        Cookies = new CookieContainer();
    }

    /// <summary>The cookies this client received.</summary>
    public CookieContainer Cookies { get; }

    /// <inheritdoc />
    public void ForgetSession()
    {
        // An expired cookie is dropped from the container and never sent again.
        foreach (Cookie cookie in Cookies.GetAllCookies()) cookie.Expired = true;
    }

    /// <inheritdoc />
    public Task<ExchangeOutcome> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, ReplyLimit limit,
        CancellationToken cancellationToken = default)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string?, string?>(f.Key, f.Value))),
        };
        return SendAsync(request, limit, cancellationToken);
    }

    /// <inheritdoc />
    public Task<ExchangeOutcome> GetAsync(Uri address, ReplyLimit limit, CancellationToken cancellationToken = default) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Get, address), limit, cancellationToken);

    /// <summary>Releases the connections.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _release?.Dispose();
        }
    }

    // Made at the first exchange: until then the HTTP and TLS stacks need not be loaded at all, which
    // keeps an app that waits on its sign-in screen a few megabytes smaller.
    private HttpClient Client
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                if (_client is not null) return _client;
                _release = _client = new HttpClient(new SocketsHttpHandler
                {
                    CookieContainer = Cookies,
                    UseCookies = true,
                    // A redirect would re-send the form (credentials included) to wherever the reply points.
                    AllowAutoRedirect = false,
                    // The system's own verdict stands; a refusal only leaves its reason on the request, for the error text.
                    SslOptions = new System.Net.Security.SslClientAuthenticationOptions { RemoteCertificateValidationCallback = NoteRefusal },
                })
                {
                    // The exchange's own deadline covers reading the body too, which HttpClient's does not.
                    Timeout = Timeout.InfiniteTimeSpan,
                };
                return _client;
            }
        }
    }

    // The request is owned here and released when the exchange ends, whatever the outcome.
    private async Task<ExchangeOutcome> SendAsync(HttpRequestMessage request, ReplyLimit limit, CancellationToken cancellationToken)
    {
        using (request)
        {
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            deadline.CancelAfter(_timeout);
            try
            {
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token)
                    .ConfigureAwait(false);
                if ((int)response.StatusCode >= 300)
                {
                    return ExchangeOutcome.Failure(StatusErrorText(response.Version, response.StatusCode, response.ReasonPhrase), response.StatusCode);
                }

                var text = await ReadTextAsync(response.Content, limit, deadline.Token).ConfigureAwait(false);
                return text is null
                    ? ExchangeOutcome.Failure($"The reply is longer than {limit} ({Endpoint(request.RequestUri)})", response.StatusCode)
                    : ExchangeOutcome.Success(response.StatusCode, text);
            }
            catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
            {
                throw;
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                return ExchangeOutcome.Failure($"No reply within {_timeout.TotalSeconds:0.###} seconds ({Endpoint(request.RequestUri)})");
            }
            catch (Exception e)
            {
                // Whatever the transport threw (a reset surfaces as HttpRequestException, IOException,
                // HttpIOException or a bare SocketException, depending on when it hits), the exchange fails.
                return ExchangeOutcome.Failure(TakeRefusal(e, request.RequestUri) is { } reason
                    ? $"{CertificateRefusal.Text(request.RequestUri!.Host, reason)} ({Endpoint(request.RequestUri)})"
                    : TransportErrorText(e, request.RequestUri));
            }
        }
    }

    // The handler gives the TLS stream, not the request: the reason waits under the host name for the
    // exchange whose connection it refused, which takes it as soon as its TLS failure surfaces.
    private bool NoteRefusal(object sender, System.Security.Cryptography.X509Certificates.X509Certificate? certificate,
        System.Security.Cryptography.X509Certificates.X509Chain? chain, System.Net.Security.SslPolicyErrors errors)
    {
        if (CertificateRefusal.Describe(certificate, chain, errors) is not { } reason) return true;
        if (sender is System.Net.Security.SslStream stream) _refusals[stream.TargetHostName] = reason;
        return false;
    }

    private string? TakeRefusal(Exception e, Uri? address)
    {
        for (var inner = e; inner != null; inner = inner.InnerException)
        {
            if (inner is System.Security.Authentication.AuthenticationException && address != null
                && _refusals.TryRemove(address.IdnHost, out var reason))
                return reason;
        }
        return null;
    }
}

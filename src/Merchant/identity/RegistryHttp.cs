using System.Net;
using System.Net.Sockets;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Identity;

/// <summary>The HTTP clients of the identity checks, one per check, each over a handler of its own.</summary>
public static class RegistryHttp
{
    /// <summary>How long a registry check waits for its reply when no other time is configured.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    // A verdict is a word; a reply larger than this is no verdict and is not buffered.
    private const int MaxReplyBytes = 1 << 20;

    /// <summary>
    /// A client for the store server's registry proxy: the shared client's handler settings
    /// (system proxy, no redirects followed) without its cookie jar, which this exchange needs not.
    /// </summary>
    /// <param name="timeout">How long the check waits; <see cref="Timeout"/> when null.</param>
    /// <param name="trusted">The certificate check of an https store server, which keeps the reason of a refusal; the system's own when null.</param>
    public static HttpClient CreateStoreClient(TimeSpan? timeout = null, TrustedCertificates? trusted = null) =>
        new(new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = false,
            SslOptions = new System.Net.Security.SslClientAuthenticationOptions { RemoteCertificateValidationCallback = trusted is null ? null : trusted.Validate },
        }, disposeHandler: true)
        {
            Timeout = timeout ?? Timeout,
            MaxResponseContentBufferSize = MaxReplyBytes,
        };

    /// <summary>
    /// A client for the registry web service through the configured HTTP proxy (none when no
    /// address is set; an https service is reached through the proxy's CONNECT tunnel). The
    /// service's certificate is checked against the system store and, when given, the extra authority,
    /// and its name against the service address's host (not the Host header, which may name another).
    /// </summary>
    public static HttpClient CreateServiceClient(RegistrySettings settings, TrustedCertificates trusted)
    {
        var handler = new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false };
        if (settings.ProxyAddress is { } address)
        {
            handler.Proxy = new FixedProxy(ProxyUri(address, settings.ProxyPort));
            handler.UseProxy = true;
        }
        else
        {
            handler.UseProxy = false;
        }

        // The request's Host header is the registry's name, which the TLS stack would check the certificate
        // against; the check is against the host actually connected to.
        if (settings.ServiceUrl is { } url)
            handler.SslOptions.RemoteCertificateValidationCallback = trusted.For(url.HostNameType == UriHostNameType.IPv6 ? url.DnsSafeHost : url.IdnHost);
        return new HttpClient(handler, disposeHandler: true) { Timeout = settings.Timeout, MaxResponseContentBufferSize = MaxReplyBytes };
    }

    /// <summary>
    /// Whether <paramref name="error"/> is a transport failure that the HTTP stack let through unwrapped:
    /// a reset right after the connection is accepted can surface as a bare <see cref="SocketException"/>
    /// (the handler asks the dead socket for its peer), and one while the reply is read as an <see cref="IOException"/>.
    /// </summary>
    public static bool IsBareTransportFailure(Exception error) => error is SocketException or IOException;

    /// <summary>
    /// <paramref name="error"/>, a bare transport failure, as the <see cref="HttpRequestException"/> every
    /// other transport failure is: its text is the socket error's with host and port, such as
    /// "Connection reset by peer (127.0.0.1:8080)".
    /// </summary>
    public static HttpRequestException TransportFailure(Exception error, Uri address) =>
        new(StoreHttpClient.TransportErrorText(error, address), error);

    /// <summary>The proxy's address: a host name or IP address, or an http URI whose port the port setting replaces.</summary>
    public static Uri ProxyUri(string address, int port)
    {
        var text = address.Contains("://", StringComparison.Ordinal) ? address : "http://" + address;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
            throw new InvalidOperationException($"The setting {RegistrySettings.ProxyAddressKey} is not a host name or an http address: \"{address}\".");
        return new UriBuilder(uri) { Port = port }.Uri;
    }

    // Every request goes through the proxy, loopback targets included (WebProxy may bypass those).
    private sealed class FixedProxy(Uri address) : IWebProxy
    {
        public ICredentials? Credentials { get; set; }
        public Uri GetProxy(Uri destination) => address;
        public bool IsBypassed(Uri host) => false;
    }
}

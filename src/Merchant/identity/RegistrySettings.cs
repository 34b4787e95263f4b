using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Tallora.Merchant.Identity;

/// <summary>
/// The settings of the direct registry check: the service's endpoint, host name and namespace, the
/// HTTP proxy, and an extra certificate authority to trust for the service.
/// </summary>
/// <param name="ServiceUrl">The endpoint; null when the configured text is not an absolute http or https address.</param>
/// <param name="Host">The "Host" header's value.</param>
/// <param name="Namespace">The service's namespace URI, which also forms the SOAPAction.</param>
/// <param name="ProxyAddress">The HTTP proxy's host; null means no proxy.</param>
/// <param name="ProxyPort">The HTTP proxy's port.</param>
/// <param name="TrustedCertificate">A PEM file of an extra authority to trust for the service; null for none.</param>
public sealed record RegistrySettings(Uri? ServiceUrl, string Host, string Namespace, string? ProxyAddress, int ProxyPort, string? TrustedCertificate)
{
    /// <summary>Configuration key of <see cref="ServiceUrl"/>.</summary>
    public const string ServiceUrlKey = "Registry:ServiceUrl";
    /// <summary>Configuration key of <see cref="Host"/>.</summary>
    public const string HostKey = "Registry:Host";
    /// <summary>Configuration key of <see cref="Namespace"/>.</summary>
    public const string NamespaceKey = "Registry:Namespace";
    /// <summary>Configuration key of <see cref="TrustedCertificate"/>.</summary>
    public const string TrustedCertificateKey = "Registry:TrustedCertificate";
    /// <summary>Configuration key of <see cref="ProxyAddress"/>.</summary>
    public const string ProxyAddressKey = "Proxy:Address";
    /// <summary>Configuration key of <see cref="ProxyPort"/>.</summary>
    public const string ProxyPortKey = "Proxy:Port";

    /// <summary>The endpoint the population registry publishes.</summary>
    public const string PublishedServiceUrl = "https://tckimlik.nvi.gov.tr/Service/KPSPublic.asmx";
    /// <summary>The namespace of the registry's operations, which the store server's stand-in uses as well.</summary>
    public const string PublishedNamespace = "http://tckimlik.nvi.gov.tr/WS";
    /// <summary>The path of the service on its host.</summary>
    public const string ServicePath = "Service/KPSPublic.asmx";
    /// <summary>The proxy port when none is configured.</summary>
    public const int DefaultProxyPort = 50101;
    /// <summary>Configuration key of <see cref="Timeout"/>, in seconds.</summary>
    public const string TimeoutKey = "Registry:TimeoutSeconds";

    /// <summary>How long each registry check (direct or through the store server's proxy) waits for its whole reply.</summary>
    public TimeSpan Timeout { get; init; } = RegistryHttp.Timeout;

    /// <summary>Why <see cref="ServiceUrl"/> or the proxy port could not be taken as configured; empty when both could.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>Reads the settings; what is missing gets its default.</summary>
    public static RegistrySettings From(IConfiguration configuration)
    {
        var problems = new List<string>();
        var urlText = Text(configuration, ServiceUrlKey) ?? PublishedServiceUrl;
        Uri? url = Uri.TryCreate(urlText, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            ? parsed
            : null;
        if (url is null) problems.Add($"The setting {ServiceUrlKey} is not an absolute http or https address: \"{urlText}\".");

        int port = DefaultProxyPort;
        if (Text(configuration, ProxyPortKey) is { } portText
            && !(int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and < 65536))
        {
            problems.Add($"The setting {ProxyPortKey} is not a port number: \"{portText}\"; {DefaultProxyPort} is used.");
            port = DefaultProxyPort;
        }

        var timeout = RegistryHttp.Timeout;
        if (Text(configuration, TimeoutKey) is { } timeoutText)
        {
            if (double.TryParse(timeoutText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && seconds <= 3600)
                timeout = TimeSpan.FromSeconds(seconds);
            else
                problems.Add($"The setting {TimeoutKey} is not a number of seconds: \"{timeoutText}\"; {RegistryHttp.Timeout.TotalSeconds} is used.");
        }

        return new RegistrySettings(
            url,
            Text(configuration, HostKey) ?? (url is null ? "" : url.IsDefaultPort ? url.IdnHost : url.IdnHost + ":" + url.Port.ToString(CultureInfo.InvariantCulture)),
            Text(configuration, NamespaceKey) ?? PublishedNamespace,
            Text(configuration, ProxyAddressKey),
            port,
            Text(configuration, TrustedCertificateKey))
        { Problems = problems, Timeout = timeout };
    }

    private static string? Text(IConfiguration configuration, string key) =>
        configuration[key] is { } value && !string.IsNullOrWhiteSpace(value) ? value.Trim() : null;
}

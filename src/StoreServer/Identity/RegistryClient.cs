using System.Net.Sockets;
using System.Text;
using Tallora.StoreServer.Hosting;

namespace Tallora.StoreServer.Identity;

/// <summary>Asks the configured registry web service (by default the server's own stand-in) over HTTP.</summary>
internal sealed class RegistryClient : IDisposable
{
    private readonly ServerAddress address;
    private readonly StoreServerOptions options;
    private readonly Lazy<HttpClient> http;

    /// <summary>A client for the registry at the server's configured address.</summary>
    public RegistryClient(ServerAddress address, StoreServerOptions options)
    {
        this.address = address;
        this.options = options;

        // Created on first use, once the listening address (and with it the default registry address) is known.
        // Redirects are never followed: the query carries a person's identity number, names and birth year,
        // and a redirect would post them to wherever its Location points.
        http = new Lazy<HttpClient>(() => new HttpClient(new SocketsHttpHandler { UseProxy = !address.Registry.IsLoopback, AllowAutoRedirect = false })
        {
            Timeout = TimeSpan.FromSeconds(20),
        });
    }

    /// <summary>The registry's verdict on the four values.</summary>
    public async Task<bool> VerifyAsync(RegistryQuery query, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, address.Registry)
        {
            Content = new StringContent(SoapMessages.Request(options.RegistryNamespace, query), Encoding.UTF8, "text/xml"),
        };
        request.Headers.TryAddWithoutValidation("SOAPAction", $"\"{options.RegistryNamespace}/{SoapMessages.Operation}\"");
        string body;
        try
        {
            using var response = await http.Value.SendAsync(request, ct);
            if ((int)response.StatusCode is >= 300 and < 400)
            {
                throw new RegistryUnavailableException($"The registry answered {(int)response.StatusCode} (a redirect, which is not followed).");
            }

            body = await response.Content.ReadAsStringAsync(ct);
        }
        // A reset can surface as a bare SocketException or IOException (the connect path reads the peer's
        // address after the reset), not only as HttpRequestException: every one is a registry out of reach.
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException
                                  || e is OperationCanceledException && !ct.IsCancellationRequested)
        {
            throw new RegistryUnavailableException("The registry did not answer.", e);
        }

        return SoapMessages.ParseResponse(body, options.RegistryNamespace)
            ?? throw new RegistryUnavailableException("The registry answered without a verdict.");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (http.IsValueCreated)
        {
            http.Value.Dispose();
        }
    }
}

/*
 * Runs a real web application on loopback inside the test process. StartAsync maps the test's
 * routes, starts listening and only then creates the object, because the address is not known
 * earlier; disposing it stops the server.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, with the routes a test maps.</summary>
public sealed class LocalWebServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LocalWebServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri Address { get; }

    public Uri At(string path) => new(Address, path);

    public static async Task<LocalWebServer> StartAsync(Action<WebApplication> map)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port; Urls holds the real number once the server has
        // started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        map(app);
        await app.StartAsync();
        return new LocalWebServer(app, new Uri(app.Urls.Single().TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

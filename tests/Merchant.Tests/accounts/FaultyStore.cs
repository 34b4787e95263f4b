using Microsoft.AspNetCore.Http;

namespace Tallora.Merchant.Tests.Accounts;

/// <summary>How a store server can let an exchange down.</summary>
public enum Fault
{
    /// <summary>Nothing listens on the port.</summary>
    Unreachable,

    /// <summary>Every path answers 500, with "true" in the body for good measure.</summary>
    ServerError,

    /// <summary>Requests arrive and are never answered.</summary>
    NeverAnswers,

    /// <summary>Every path answers 307 to another port, where "true" waits.</summary>
    Redirect,

    /// <summary>Every connection is reset, at each point of the exchange in turn.</summary>
    Reset,
}

/// <summary>A store server on loopback that fails in one way, and how that failure reads.</summary>
public sealed class FaultyStore : IAsyncDisposable
{
    /// <summary>The exchange time limit the tests give their client for a server that never answers.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(400);

    private readonly List<IAsyncDisposable> _owned = new();

    private FaultyStore(Fault fault) => Fault = fault;

    public Fault Fault { get; }
    public Uri Address { get; private set; } = null!;

    /// <summary>The redirect's target; it must never see a request.</summary>
    public LoopbackHttpServer? RedirectTarget { get; private set; }

    /// <summary>The error text every exchange must end in; null where it differs from one reset to the next.</summary>
    public string? ExactError { get; private set; }

    /// <summary>The client time limit this fault needs, or null for the default.</summary>
    public TimeSpan? ClientTimeout => Fault == Fault.NeverAnswers ? Timeout : null;

    public static async Task<FaultyStore> StartAsync(Fault fault)
    {
        var store = new FaultyStore(fault);
        switch (fault)
        {
            case Fault.Unreachable:
                store.Address = FreePort.ClosedAddress();
                store.ExactError = $"Connection refused (127.0.0.1:{store.Address.Port})";
                break;
            case Fault.ServerError:
                var failing = await store.Own(LoopbackHttpServer.StartAnsweringAsync(async c =>
                {
                    c.Response.StatusCode = 500;
                    await c.Response.WriteAsync("true");
                }));
                store.Address = failing.Address;
                store.ExactError = "HTTP/1.1 500 Internal Server Error";
                break;
            case Fault.NeverAnswers:
                var silent = await store.Own(LoopbackHttpServer.StartAsync());
                silent.HoldReplies();
                store.Address = silent.Address;
                store.ExactError = $"No reply within 0.4 seconds (127.0.0.1:{silent.Address.Port})";
                break;
            case Fault.Redirect:
                var target = await store.Own(LoopbackHttpServer.StartAnsweringAsync(c => c.Response.WriteAsync(
                    "true\nSuccessfully logged in! \n Loading...")));
                var redirecting = await store.Own(LoopbackHttpServer.StartAnsweringAsync(c =>
                {
                    c.Response.StatusCode = 307;
                    c.Response.Headers.Location = new Uri(target.Address, c.Request.Path.Value!.TrimStart('/')).AbsoluteUri;
                    return Task.CompletedTask;
                }));
                store.RedirectTarget = target;
                store.Address = redirecting.Address;
                store.ExactError = "HTTP/1.1 307 Temporary Redirect";
                break;
            case Fault.Reset:
                var resetting = new ResettingServer(ResetPoint.OnAccept, ResetPoint.AfterRequest, ResetPoint.InHeaders, ResetPoint.InBody);
                store._owned.Add(new Disposing(resetting));
                store.Address = resetting.Address;
                break;
        }
        return store;
    }

    /// <summary>How many times the exchange is tried: a reset hits at a different point each time.</summary>
    public int Rounds => Fault == Fault.Reset ? 40 : 1;

    /// <summary>Whether an error text is this fault's.</summary>
    public bool IsItsError(string error) =>
        ExactError != null ? error == ExactError : error.Contains($"(127.0.0.1:{Address.Port})", StringComparison.Ordinal);

    public async ValueTask DisposeAsync()
    {
        foreach (var owned in Enumerable.Reverse(_owned)) await owned.DisposeAsync();
    }

    private async Task<LoopbackHttpServer> Own(Task<LoopbackHttpServer> starting)
    {
        var server = await starting;
        _owned.Add(server);
        return server;
    }

    private sealed class Disposing(IDisposable inner) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            inner.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

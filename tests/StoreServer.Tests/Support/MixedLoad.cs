using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>
/// Merchants that each, in turn and without pause, upload a new product, sign in again and load their list, through a
/// <see cref="BalancedStore"/>'s balancer; every exchange is recorded with its times, its outcome and the instance that
/// answered. A merchant whose exchange failed signs in again next, as the app's user would.
/// </summary>
public sealed class MixedLoad : IAsyncDisposable
{
    private readonly BalancedStore store;
    private readonly ConcurrentBag<Exchange> exchanges = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly CancellationTokenSource stop = new();
    private readonly List<Task> merchants = [];
    private int requests;

    private readonly bool connectionPerRequest;

    private MixedLoad(BalancedStore store, bool connectionPerRequest)
    {
        this.store = store;
        this.connectionPerRequest = connectionPerRequest;
    }

    /// <summary>Time since the load began, the clock of every exchange's times.</summary>
    public TimeSpan Now => clock.Elapsed;

    /// <summary>Every exchange finished so far.</summary>
    public IReadOnlyList<Exchange> Exchanges => [.. exchanges];

    /// <summary>
    /// Registers <paramref name="count"/> merchants, signs each in, and sets them going. With
    /// <paramref name="connectionPerRequest"/> each request goes on a connection of its own ("Connection: close").
    /// </summary>
    public static async Task<MixedLoad> StartAsync(BalancedStore store, int count, bool connectionPerRequest = false)
    {
        var load = new MixedLoad(store, connectionPerRequest);
        var clients = await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            var client = store.NewClient();
            await client.SignUpAsync($"merchant{i:00}");
            return client;
        }));
        load.merchants.AddRange(clients.Select(c => Task.Run(() => load.RunAsync(c))));
        return load;
    }

    /// <summary>Waits, within a minute, until <paramref name="condition"/> holds over the exchanges finished so far.</summary>
    public async Task UntilAsync(Func<IReadOnlyList<Exchange>, bool> condition, string what)
    {
        var bound = Stopwatch.StartNew();
        while (!condition(Exchanges))
        {
            Assert.True(bound.Elapsed < TimeSpan.FromMinutes(1), $"The load never reached {what}.");
            await Task.Delay(10);
        }
    }

    /// <summary>Stops the merchants after their exchanges in flight and returns every exchange.</summary>
    public async Task<IReadOnlyList<Exchange>> StopAsync()
    {
        await stop.CancelAsync();
        await Task.WhenAll(merchants);
        return Exchanges;
    }

    public async ValueTask DisposeAsync()
    {
        if (!stop.IsCancellationRequested)
        {
            await StopAsync();
        }

        stop.Dispose();
    }

    private async Task RunAsync(StoreClient client)
    {
        var user = client.SignedInAs!;
        var uploads = 0;
        var step = 0;
        while (!stop.IsCancellationRequested)
        {
            var kind = (ExchangeKind)(step++ % 3);
            var exchange = kind switch
            {
                ExchangeKind.Upload => await SendAsync(client, kind, "Product added.", $"u{uploads++:0000}",
                    "Tallora/itemmanager.php", ("table_name", user + "_Items"), ("name", $"u{uploads - 1:0000}"), ("price", "1"), ("stock", "2")),
                ExchangeKind.SignIn => await SendAsync(client, kind, "Successfully logged in! \n Loading...", null,
                    "Tallora/login.php", ("user", user), ("password", StoreClient.Password)),
                _ => await SendAsync(client, kind, null, null, "Tallora/loaditems.php", ("table_name", user + "_Items")),
            };
            exchanges.Add(exchange);
            if (!exchange.Succeeded)
            {
                // A sign-in cut short may have ended the session already: the next exchange is a sign-in.
                step = (int)ExchangeKind.SignIn;
            }
        }
    }

    private async Task<Exchange> SendAsync(StoreClient client, ExchangeKind kind, string? expected, string? product, string path, params (string, string)[] fields)
    {
        var started = Now;
        var id = Interlocked.Increment(ref requests).ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
            Headers = { { LoadBalancer.RequestIdHeader, id } },
        };
        request.Headers.ConnectionClose = connectionPerRequest;
        try
        {
            var reply = await client.SendAsync(request);
            var ok = reply.Status == HttpStatusCode.OK && (expected is null ? reply.Body.StartsWith('#') : reply.Body == expected);
            var servedBy = reply.Headers.TryGetValue(LoadBalancer.ServedByHeader, out var name) ? name : "?";
            return new Exchange(id, client.SignedInAs!, kind, product, started, Now, ok, servedBy, $"{reply.Code} {reply.Body}");
        }
        catch (HttpRequestException e)
        {
            return new Exchange(id, client.SignedInAs!, kind, product, started, Now, false, "?", e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
    }
}

using System.Diagnostics;
using System.Net;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>
/// Store server instances as programs of their own, on one PostgreSQL schema of the shared cluster, behind HAProxy
/// (<see cref="LoadBalancer"/>). Each instance trusts the balancer's X-Forwarded-For, hashes cheaply, and serves for
/// <see cref="StopGrace"/> after a stop has begun: ten of HAProxy's check intervals, so the balancer has taken it out
/// of rotation by the time its listener closes.
/// </summary>
public sealed class BalancedStore : IAsyncDisposable
{
    /// <summary>How often HAProxy asks each instance's "/readyz".</summary>
    public static readonly TimeSpan CheckInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>How long a stopping instance goes on serving after its "/readyz" turned 503.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(1);

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Tallora.StoreServer.dll");
    private readonly TempFolder temp = new();
    private readonly string[] settings;
    private readonly List<ServerProcess> instances = [];
    private readonly List<StoreClient> clients = [];
    private int started;

    private BalancedStore(string database, string[] settings)
    {
        Database = database;
        this.settings = settings;
    }

    /// <summary>The connection string of the instances' schema.</summary>
    public string Database { get; }

    /// <summary>HAProxy in front of the instances.</summary>
    public LoadBalancer Balancer { get; private set; } = null!;

    /// <summary>The instances now running, by their index in the balancer.</summary>
    public IReadOnlyList<ServerProcess> Instances => instances;

    /// <summary>
    /// Starts <paramref name="count"/> instances, each with <paramref name="settings"/> ("--Server:KEY=VALUE") beside the
    /// defaults, and HAProxy in front; returns when the balancer has every instance in service. Skips without
    /// PostgreSQL or HAProxy.
    /// </summary>
    public static async Task<BalancedStore> StartAsync(int count, params string[] settings)
    {
        Skip.If(LoadBalancer.SkipReason is not null, LoadBalancer.SkipReason);
        var database = await StoreBackend.Postgres.CreateDatabaseAsync();
        var store = new BalancedStore(database!, settings);
        try
        {
            // The first instance migrates the schema alone; the others find it done.
            store.instances.Add(await store.StartInstanceAsync());
            store.instances.AddRange(await Task.WhenAll(Enumerable.Range(1, count - 1).Select(_ => store.StartInstanceAsync())));
            store.Balancer = await LoadBalancer.StartAsync([.. store.instances.Select(i => i.BaseAddress)], CheckInterval, logRequests: true);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>A client of the balancer with its own cookie jar; with <paramref name="from"/> it connects from that loopback address.</summary>
    public StoreClient NewClient(IPAddress? from = null)
    {
        var client = new StoreClient(Balancer.BaseAddress, from);
        lock (clients) clients.Add(client);
        return client;
    }

    /// <summary>
    /// Restarts the instance at <paramref name="index"/> as a service manager would: SIGTERM, an exit with code 0 within
    /// 30 s, a new instance (on a new port, which the balancer is told), and back in service. Returns what the old one
    /// did between the signal and its exit, as seen from outside.
    /// </summary>
    public async Task<StopWitness> RestartAsync(int index)
    {
        var old = instances[index];
        using var probe = new HttpClient { BaseAddress = old.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        var clock = Stopwatch.StartNew();
        await old.TerminateAsync();

        // The stop shows first on "/readyz", while the listener still takes connections; then the balancer takes it out.
        // The signal is handled a moment after kill returns, so "ready" may still come first.
        while (true)
        {
            using var ready = await probe.GetAsync("readyz");
            var said = (ready.StatusCode, await ready.Content.ReadAsStringAsync());
            if (said != (HttpStatusCode.OK, "ready"))
            {
                Assert.Equal((HttpStatusCode.ServiceUnavailable, "stopping"), said);
                break;
            }

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the instance still said it was ready 10 s after SIGTERM");
            await Task.Delay(5);
        }

        var readyTurned = clock.Elapsed;
        await Balancer.WaitUntilAsync(states => !states[index].InService, $"{LoadBalancer.InstanceName(index)} out of service");
        var takenOut = clock.Elapsed;
        Assert.Equal(0, await old.WaitForExitAsync(TimeSpan.FromSeconds(30)));
        var exited = clock.Elapsed;
        await old.DisposeAsync();

        var replacement = await StartInstanceAsync();
        instances[index] = replacement;
        await Balancer.MoveInstanceAsync(index, replacement.BaseAddress);
        await Balancer.WaitUntilAsync(states => states[index].InService, $"{LoadBalancer.InstanceName(index)} back in service");
        return new StopWitness(readyTurned, takenOut, exited);
    }

    public async ValueTask DisposeAsync()
    {
        lock (clients) clients.ForEach(c => c.Dispose());
        if (Balancer is not null)
        {
            await Balancer.DisposeAsync();
        }

        foreach (var instance in instances)
        {
            await instance.DisposeAsync();
        }

        await StoreBackend.Postgres.DropDatabaseAsync(Database);
        temp.Dispose();
    }

    private Task<ServerProcess> StartInstanceAsync()
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { Program } };
        foreach (var arg in (string[])[
            "--urls", "http://127.0.0.1:0", "--data-dir", temp.File($"instance{Interlocked.Increment(ref started)}"), "--database", Database,
            "--Server:TrustedProxies=127.0.0.1", "--Server:PasswordHashIterations=1000",
            $"--Server:StopGraceMilliseconds={(int)StopGrace.TotalMilliseconds}", .. settings])
        {
            start.ArgumentList.Add(arg);
        }

        // The child never sees the developer's home or settings.
        start.Environment["HOME"] = temp.Path;
        start.Environment["DOTNET_CLI_HOME"] = temp.Path;
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        return ServerProcess.StartAsync(start);
    }
}

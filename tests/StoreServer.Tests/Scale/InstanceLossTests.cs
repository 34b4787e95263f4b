using System.Diagnostics;
using Tallora.StoreServer.Tests.Support;
using Xunit.Abstractions;

namespace Tallora.StoreServer.Tests.Scale;

/// <summary>
/// Three instances behind HAProxy under 64 merchants uploading, signing in and loading: one instance killed outright,
/// and every instance restarted in turn.
/// </summary>
[Trait("Backend", "PostgreSQL")]
public sealed class InstanceLossTests(ITestOutputHelper output)
{
    private const int Merchants = 64;

    // 64 merchants from one address sign in far more often than any person; the per-address limits would refuse the load itself.
    private static readonly string[] Unlimited = ["--Server:RateLimits:SignInPerMinute=1000000", "--Server:RateLimits:RegistrationsPerHour=1000000"];

    [SkippableFact]
    public async Task An_instance_killed_under_load_loses_no_acknowledged_upload_and_fails_only_what_it_held()
    {
        await using var store = await BalancedStore.StartAsync(3, Unlimited);

        // Each request on a connection of its own: a request cut off on a kept-alive connection would have HAProxy close
        // that connection without a word (so that a browser repeats it) and leave no line in its log; the first request
        // of a connection gets a 502 that names the instance, so every failure can be traced.
        await using var load = await MixedLoad.StartAsync(store, Merchants, connectionPerRequest: true);
        await load.UntilAsync(e => e.Count >= Merchants * 6, "six exchanges a merchant before the kill");

        var killStarted = load.Now;
        await store.Instances[1].KillAsync();
        var killed = load.Now;
        await store.Balancer.WaitUntilAsync(s => !s[1].InService, "the killed instance out of service");
        await load.UntilAsync(e => e.Count(x => x.Started > killed) >= Merchants * 6, "six exchanges a merchant after the kill");
        var exchanges = await load.StopAsync();

        // HAProxy's log says where each request went, those that got no reply included.
        var victim = LoadBalancer.InstanceName(1);
        var routed = store.Balancer.RoutedRequests();
        var inFlight = exchanges.Where(e => routed.GetValueOrDefault(e.Id) == victim && e.Overlaps(killStarted, killed)).ToList();
        var failed = exchanges.Where(e => !e.Succeeded).ToList();
        output.WriteLine($"{exchanges.Count} exchanges, {inFlight.Count} in flight on the killed instance when it was killed, {failed.Count} failed");
        Assert.All(failed, e => Assert.True(inFlight.Contains(e), $"failed away from the killed instance's requests in flight (kill {killStarted}-{killed}): {e}"));

        // The others went on: every instance but the killed one still runs, and everything after the kill was answered.
        Assert.False(store.Instances[0].HasExited || store.Instances[2].HasExited, "an instance that was not killed stopped");
        Assert.All(exchanges.Where(e => e.Started > killed), e => Assert.True(e.Succeeded, $"failed after the kill: {e}"));

        // Every upload acknowledged is there once, and nothing else is there (a cut-off upload may or may not be).
        var stored = await StoredProductsAsync(store);
        var acknowledged = exchanges.Where(e => e.Kind == ExchangeKind.Upload && e.Succeeded).Select(e => $"{e.Merchant}/{e.Product}").ToList();
        var cutOff = failed.Where(e => e.Kind == ExchangeKind.Upload).Select(e => $"{e.Merchant}/{e.Product}").ToHashSet();
        output.WriteLine($"{acknowledged.Count} uploads acknowledged, {cutOff.Count} cut off, {stored.Count} stored");
        Assert.Equal(stored.Count, stored.Distinct().Count());
        Assert.Empty(acknowledged.Except(stored));
        Assert.All(stored.Except(acknowledged), p => Assert.Contains(p, cutOff));
    }

    [SkippableFact]
    public async Task A_rolling_restart_under_load_fails_no_request()
    {
        await using var store = await BalancedStore.StartAsync(3, Unlimited);
        await using var load = await MixedLoad.StartAsync(store, Merchants);
        await load.UntilAsync(e => e.Count >= Merchants * 3, "three exchanges a merchant before the restarts");

        for (var i = 0; i < store.Instances.Count; i++)
        {
            var before = load.Exchanges.Count;
            var witness = await store.RestartAsync(i);
            output.WriteLine($"instance {i}: /readyz 503 after {witness.ReadyTurned.TotalMilliseconds:0} ms, out of service after " +
                $"{witness.TakenOut.TotalMilliseconds:0} ms, exited after {witness.Exited.TotalMilliseconds:0} ms");
            Assert.True(witness.TakenOut < BalancedStore.StopGrace, $"the balancer took instance {i} out only after its grace: {witness}");
            await load.UntilAsync(e => e.Count >= before + Merchants * 3, $"three exchanges a merchant after restarting instance {i}");
        }

        var exchanges = await load.StopAsync();
        var failed = exchanges.Where(e => !e.Succeeded).ToList();
        output.WriteLine($"{exchanges.Count} exchanges over three restarts, {failed.Count} failed");
        Assert.True(failed.Count == 0, "failed: " + string.Join("\n", failed.Take(10)));
        var states = await store.Balancer.StatesAsync();
        Assert.All(states, s => Assert.True(s.InService, $"{s} is not back in service"));
    }

    private static async Task<List<string>> StoredProductsAsync(BalancedStore store)
    {
        var cluster = await PostgresCluster.SharedAsync();
        var schema = new Npgsql.NpgsqlConnectionStringBuilder(store.Database).SearchPath;
        var all = (string?)await cluster.ScalarAsync(
            "SELECT string_agg(a.name || '/' || p.name, ',') FROM products p JOIN accounts a ON a.id = p.owner_id", schema);
        return all is null ? [] : [.. all.Split(',')];
    }
}

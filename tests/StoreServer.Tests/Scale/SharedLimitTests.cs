/*
 * Checks that the per-address request limits are counted in the shared database and not in each
 * instance. One test goes through the load balancer and lets it spread the sign-ins; the other
 * calls two instances directly in turn, once for each limited path. In both, the requests up to
 * the limit must pass, the next must get a 429, and a different client address must still be let
 * in.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Scale;

/// <summary>The request limits per client address hold for the whole service: every instance on one database counts the same requests.</summary>
[Trait("Backend", "PostgreSQL")]
public sealed class SharedLimitTests
{
    private const string TooMany = "Too many requests from this address. Please wait a while and try again.";

    [SkippableFact]
    public async Task Twenty_one_sign_ins_from_one_address_over_two_instances_behind_the_balancer_get_the_21st_refused()
    {
        await using var store = await BalancedStore.StartAsync(2);
        var client = store.NewClient(IPAddress.Parse("127.0.3.1"));
        // Signing up also signs ann in, which takes the first of the 20 permits. The loop
        // therefore starts at 2 and sends 19 more, and the request after it is the 21st.
        await client.SignUpAsync("ann");
        var servedBy = new HashSet<string>();
        for (var i = 2; i <= 20; i++)
        {
            var reply = await client.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password));
            Assert.Equal("Successfully logged in! \n Loading...", reply.Body);
            servedBy.Add(reply.Headers[LoadBalancer.ServedByHeader]);
        }

        var refused = await client.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password));

        // Without this check the test would prove little: had one instance served everything, its
        // own count would have been enough to refuse.
        Assert.Equal(2, servedBy.Count);
        Assert.Equal((HttpStatusCode.TooManyRequests, TooMany), (refused.Status, refused.Body));
        Assert.InRange(int.Parse(refused.Headers["Retry-After"], System.Globalization.CultureInfo.InvariantCulture), 1, 60);
        // The same user from another address gets in, so the limit belongs to the address and not
        // to the account.
        await store.NewClient(IPAddress.Parse("127.0.3.2")).SignInAsync("ann");
    }

    [SkippableTheory]
    [InlineData("Tallora//login.php", 20)]
    [InlineData("Tallora//createAccount.php", 10)]
    [InlineData("Tallora//recoverPassword.php", 10)]
    public async Task Each_limit_counts_the_requests_of_both_instances(string path, int permits)
    {
        await using var store = await TestStore.StartAsync(StoreBackend.Postgres);
        var second = await store.AddInstanceAsync();
        var from = IPAddress.Parse("127.0.4.1");
        var clients = new[] { store.NewClient(store.Server, from), store.NewClient(second, from) };
        for (var i = 0; i < permits; i++)
        {
            // Even turns go to the first instance and odd ones to the second. With 20 permits each
            // sees only 10 requests, so an instance that counted alone would still accept the next
            // one.
            var reply = await clients[i % 2].PostAsync(path, Fields(path, i));
            // The replies need not be successes; only a refusal for too many requests is ruled
            // out.
            Assert.NotEqual(HttpStatusCode.TooManyRequests, reply.Status);
        }

        foreach (var client in clients)
        {
            var refused = await client.PostAsync(path, Fields(path, permits));
            Assert.Equal((HttpStatusCode.TooManyRequests, TooMany), (refused.Status, refused.Body));
        }

        // Another address has its own allowance.
        Assert.NotEqual(HttpStatusCode.TooManyRequests, (await store.NewClient(second, IPAddress.Parse("127.0.4.2")).PostAsync(path, Fields(path, permits + 1))).Status);
    }

    /// <summary>
    /// Account names and addresses carry the number i, so that each registration is a new one and
    /// not a repeat.
    /// </summary>
    private static (string, string)[] Fields(string path, int i) => path switch
    {
        "Tallora//login.php" => [("name", "nobody"), ("password", "guess")],
        "Tallora//createAccount.php" => [("name", $"user{i}"), ("password", "x"), ("email", $"user{i}@example.com")],
        _ => [("email", "nobody@example.com")],
    };
}

/*
 * Starts two server instances on one schema of a private PostgreSQL cluster, stops that cluster
 * under them and starts it again. While it is down, clients with a session and a client still
 * signing in must get the same plain 503 text from either instance; afterwards the same clients
 * must work again. The account, the sessions and one product have to be made before the stop,
 * because the reads after the return expect exactly that data. FirstSuccessAsync covers the time
 * in between by repeating a request until it succeeds.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.Logging;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Scale;

/// <summary>A PostgreSQL server that goes away mid-run: plain 503s meanwhile, and both instances recover when it is back, without a restart.</summary>
[Trait("Backend", "PostgreSQL")]
public sealed class DatabaseOutageTests
{
    private const string Unavailable = "The store database cannot be reached right now. Please try again in a moment.";

    [SkippableFact]
    public async Task Requests_get_503_while_the_database_is_down_and_succeed_again_once_it_is_back()
    {
        // Skip.If throws when there is a reason, so nothing below starts without a usable
        // PostgreSQL.
        Skip.If(PostgresCluster.SkipReason is not null, PostgresCluster.SkipReason);

        // A cluster of its own, since stopping the shared one would fail every other test.
        await using var cluster = await PostgresCluster.StartAsync();
        var database = await cluster.NewSchemaAsync();
        using var temp = new TempFolder();
        await using var first = await StartAsync(database, temp.File("first"));
        await using var second = await StartAsync(database, temp.File("second"));
        using var app = new StoreClient(first.BaseAddress);
        await app.SignUpAsync("ann");
        using var other = new StoreClient(second.BaseAddress);
        // Signing in on the second instance with the account made on the first shows that both
        // read one database.
        await other.SignInAsync("ann");
        await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Tea"), ("price", "1"), ("stock", "2"));

        await cluster.StopServerAsync();
        foreach (var client in (StoreClient[])[app, other])
        {
            var down = await client.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"));
            Assert.Equal((HttpStatusCode.ServiceUnavailable, Unavailable), (down.Status, down.Body));
            Assert.StartsWith("text/plain", down.ContentType);
        }

        using var newcomer = new StoreClient(second.BaseAddress);
        // The newcomer holds no session, so this covers a failed sign-in as well as the failed
        // reads above.
        var login = await newcomer.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, Unavailable), (login.Status, login.Body));

        await cluster.StartServerAsync();
        // The clients do not sign in again, so their sessions must have outlasted the stop along
        // with the product.
        foreach (var client in (StoreClient[])[app, other])
        {
            // Pooled connections from before the outage are found broken one by one; each costs one more 503 at most.
            Assert.Equal("#Tea|1|2|1|", await FirstSuccessAsync(() => client.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))));
        }

        await newcomer.SignInAsync("ann");
    }

    private static async Task<string> FirstSuccessAsync(Func<Task<Reply>> send)
    {
        var bound = Stopwatch.StartNew();
        while (true)
        {
            var reply = await send();
            if (reply.Status == HttpStatusCode.OK)
            {
                return reply.Body;
            }

            // Only the exact 503 is worth another try; a different status or body fails at once.
            Assert.Equal((HttpStatusCode.ServiceUnavailable, Unavailable), (reply.Status, reply.Body));
            Assert.True(bound.Elapsed < TimeSpan.FromSeconds(30), "the server did not recover within 30 s of the database's return");
        }
    }

    private static Task<RunningStoreServer> StartAsync(string database, string dataDirectory) =>
        StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = dataDirectory,
            Database = database,
            PasswordHashIterations = 1_000,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
}

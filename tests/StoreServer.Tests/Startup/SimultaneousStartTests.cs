/*
 * Looks for races between servers that migrate one PostgreSQL schema at the same time. Each round
 * gets a new schema, starts four instances through StartTogetherAsync, checks the recorded
 * versions and drops the schema again. The second test first lets one server create the tables and
 * an account, then strips the schema back to a state without versions. The string from
 * NewSchemaAsync is a full connection string, and SearchPath takes the schema's name out of it for
 * direct queries.
 */
using Microsoft.Extensions.Logging;
using Npgsql;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Startup;

/// <summary>
/// Instances started at the same moment on one PostgreSQL database: every one starts, and each schema version is
/// recorded once, from an empty database and from one an earlier server made before versions were recorded.
/// </summary>
[Trait("Backend", "PostgreSQL")]
public sealed class SimultaneousStartTests
{
    private const int Instances = 4;
    /// <summary>
    /// A clash depends on timing and may miss a single round, so the start is repeated on a fresh
    /// schema.
    /// </summary>
    private const int Rounds = 20;
    private const string Versions = "SELECT string_agg(version::text, ',' ORDER BY version) FROM schema_version";

    [SkippableFact]
    public async Task Four_instances_started_at_once_on_an_empty_database_all_start()
    {
        var cluster = await SharedClusterAsync();
        for (var round = 0; round < Rounds; round++)
        {
            var database = await cluster.NewSchemaAsync();
            try
            {
                await StartTogetherAsync(database, round);
                // A version applied by two instances would appear twice in this string.
                Assert.Equal("1,2,3,4", await cluster.ScalarAsync(Versions, SearchPath(database)));
            }
            finally
            {
                await cluster.DropSchemaAsync(database);
            }
        }
    }

    [SkippableFact]
    public async Task Four_instances_started_at_once_on_a_database_without_versions_all_take_it_over()
    {
        var cluster = await SharedClusterAsync();
        for (var round = 0; round < Rounds; round++)
        {
            var database = await cluster.NewSchemaAsync();
            try
            {
                // What a server from before version numbering left: the first version's tables, holding an account.
                using (var folder = new TempFolder())
                await using (var first = await StoreServerHost.StartAsync(Options(database, folder.Path)))
                using (var client = new StoreClient(first.BaseAddress))
                {
                    await client.SignUpAsync("ann");
                }

                // The first server has stopped by now, at the end of the block above. Without
                // schema_version the next start finds tables but no record of versions. The other
                // tables, the index and the column go too, so that they are absent when the
                // instances start, while the accounts table keeps its row.
                await cluster.ExecuteAsync("DROP TABLE schema_version; DROP TABLE sign_in_failures; DROP TABLE request_counts; DROP INDEX one_time_tokens_account; ALTER TABLE accounts DROP COLUMN name_key", SearchPath(database));

                await StartTogetherAsync(database, round);
                Assert.Equal("1,2,3,4", await cluster.ScalarAsync(Versions, SearchPath(database)));
                // The takeover must keep the existing account, not create the tables afresh.
                Assert.Equal("ann", await cluster.ScalarAsync("SELECT name FROM accounts", SearchPath(database)));
            }
            finally
            {
                await cluster.DropSchemaAsync(database);
            }
        }
    }

    private static async Task<PostgresCluster> SharedClusterAsync()
    {
        // Throws to mark the test as skipped, so the cluster is asked for only when it can be
        // used.
        Skip.If(PostgresCluster.SkipReason is not null, PostgresCluster.SkipReason);
        return await PostgresCluster.SharedAsync();
    }

    // Starts the instances on threads of their own at one signal, and checks that each one serves.
    private static async Task StartTogetherAsync(string database, int round)
    {
        using var folder = new TempFolder();
        using var go = new ManualResetEventSlim();
        // ToList creates the tasks now. Select alone is lazy: the tasks would be made one at a
        // time in the loop below, each awaited before the next began, and nothing would run
        // together.
        var starts = Enumerable.Range(0, Instances).Select(i => Task.Run(() =>
        {
            go.Wait();
            // Each instance has its own data folder, instance0 to instance3, so the database is
            // what they share.
            return StoreServerHost.StartAsync(Options(database, Path.Combine(folder.Path, $"instance{i}")));
        })).ToList();
        go.Set();

        var started = new List<RunningStoreServer>();
        var faults = new List<string>();
        // Awaits the starts one after another and collects the startup faults, so the servers that
        // did start are known and can be stopped below.
        foreach (var start in starts)
        {
            try
            {
                started.Add(await start);
            }
            catch (StoreServerStartupException e)
            {
                faults.Add(e.Message);
            }
        }

        try
        {
            // The round and all messages go into the failure, since a race may show in one round
            // only.
            Assert.True(faults.Count == 0, $"round {round}: {string.Join(" | ", faults)}");
            foreach (var server in started)
            {
                using var client = new StoreClient(server.BaseAddress);
                // An unknown name gets "false" from this address, which shows that the instance
                // answers requests and has not merely started.
                Assert.Equal("false", (await client.PostAsync("Tallora//login.php", ("name", "nobody"), ("password", "x"))).Body);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so no instance still uses the schema when the
            // caller drops it.
            foreach (var server in started)
            {
                await server.DisposeAsync();
            }
        }
    }

    private static StoreServerOptions Options(string database, string dataDirectory) => new()
    {
        DataDirectory = dataDirectory,
        Database = database,
        PasswordHashIterations = 1_000,
        ConfigureLogging = logging => logging.ClearProviders(),
    };

    private static string SearchPath(string database) => new NpgsqlConnectionStringBuilder(database).SearchPath!;
}

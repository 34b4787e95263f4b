/*
 * Checks the schema_version table after a first start and after a start that must be refused. Both
 * tests read the versions as one comma-separated string, through the query that suits the backend.
 * The second adds a version above the known ones, restarts, and then queries the database again to
 * see that nothing changed.
 */
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Startup;

/// <summary>Numbered migrations: recorded once each, shared by instances that start together, and a newer schema refused.</summary>
public abstract class SchemaVersionTests(StoreBackend backend)
{
    /// <summary>
    /// The inner query sorts because group_concat itself promises no order. A version recorded
    /// twice would show as "1,1,2".
    /// </summary>
    private const string Versions = "SELECT group_concat(version, ',') FROM (SELECT version FROM schema_version ORDER BY version)";
    /// <summary>
    /// string_agg joins text only, hence the cast; the sorting is still by number.
    /// </summary>
    private const string PostgresVersions = "SELECT string_agg(version::text, ',' ORDER BY version) FROM schema_version";

    [SkippableFact]
    public async Task A_new_database_records_each_applied_version_once()
    {
        await using var store = await TestStore.StartAsync(backend);

        Assert.Equal("1,2,3,4", await backend.QueryAsync(store, VersionsQuery));
    }

    [SkippableFact]
    public async Task A_database_of_a_newer_version_is_refused_and_kept_as_it_is()
    {
        await using var store = await TestStore.StartAsync(backend);
        await store.NewClient().SignUpAsync("ann");
        // The highest known version is 4, so 5 is the nearest one the server must refuse.
        await backend.QueryAsync(store, "INSERT INTO schema_version (version, name, applied_at) VALUES (5, 'from-the-future', 0)");

        var fault = await Assert.ThrowsAsync<StoreServerStartupException>(store.RestartAsync);

        Assert.Equal(
            $"The store database {store.Server.DatabasePath} is not a database this server can use: "
            + "it was written by a newer version of this server (schema version 5; this server knows up to 4).",
            fault.Message);
        // The added row and the account must both still be there after the refused start.
        Assert.Equal("1,2,3,4,5", await backend.QueryAsync(store, VersionsQuery));
        Assert.Equal("ann", await backend.QueryAsync(store, "SELECT name FROM accounts"));
    }

    private string VersionsQuery => backend.IsSqlite ? Versions : PostgresVersions;

    public sealed class OnSqlite() : SchemaVersionTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : SchemaVersionTests(StoreBackend.Postgres);
}

namespace Tallora.StoreServer.Tests.Support;

/// <summary>
/// The database a test store runs on. The contract tests run once per backend: each contract test class is abstract and
/// holds one nested class per backend.
/// </summary>
public abstract class StoreBackend
{
    /// <summary>The SQLite file in the data directory, the default.</summary>
    public static StoreBackend Sqlite { get; } = new SqliteBackend();

    /// <summary>A fresh schema in the shared private PostgreSQL cluster.</summary>
    public static StoreBackend Postgres { get; } = new PostgresBackend();

    /// <summary>A new empty database as a connection string for Server:Database, or null for the SQLite default. Skips the test when this backend cannot run here.</summary>
    public abstract Task<string?> CreateDatabaseAsync();

    /// <summary>Removes what <see cref="CreateDatabaseAsync"/> made.</summary>
    public abstract Task DropDatabaseAsync(string? database);

    /// <summary>Runs a statement on the store's database from outside the server and returns the first value.</summary>
    public abstract Task<object?> QueryAsync(TestStore store, string sql);

    private sealed class SqliteBackend : StoreBackend
    {
        public override Task<string?> CreateDatabaseAsync() => Task.FromResult<string?>(null);

        public override Task DropDatabaseAsync(string? database) => Task.CompletedTask;

        public override async Task<object?> QueryAsync(TestStore store, string sql)
        {
            await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.Server.DatabasePath};Pooling=False");
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            return await command.ExecuteScalarAsync();
        }

        public override string ToString() => "SQLite";
    }

    private sealed class PostgresBackend : StoreBackend
    {
        public override async Task<string?> CreateDatabaseAsync()
        {
            Skip.If(PostgresCluster.SkipReason is not null, PostgresCluster.SkipReason);
            return await (await PostgresCluster.SharedAsync()).NewSchemaAsync();
        }

        public override async Task DropDatabaseAsync(string? database)
        {
            if (database is not null)
            {
                await (await PostgresCluster.SharedAsync()).DropSchemaAsync(database);
            }
        }

        public override async Task<object?> QueryAsync(TestStore store, string sql) =>
            await (await PostgresCluster.SharedAsync()).ScalarAsync(sql, new Npgsql.NpgsqlConnectionStringBuilder(store.Database).SearchPath);

        public override string ToString() => "PostgreSQL";
    }
}

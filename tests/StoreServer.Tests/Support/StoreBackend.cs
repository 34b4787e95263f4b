namespace Tallora.StoreServer.Tests.Support;

/// <summary>
/// The database a test store runs on. The contract tests run once per backend: each contract test class is abstract and
/// holds one nested class per backend, and the restored backends run them again on a store restored from a backup.
/// </summary>
public abstract class StoreBackend
{
    /// <summary>The SQLite file in the data directory, the default.</summary>
    public static StoreBackend Sqlite { get; } = new SqliteBackend();

    /// <summary>A fresh schema in the shared private PostgreSQL cluster.</summary>
    public static StoreBackend Postgres { get; } = new PostgresBackend();

    /// <summary>On SQLite, a copy of the store restored from this run's backup (see <see cref="WrittenBackup"/>).</summary>
    public static StoreBackend RestoredSqlite { get; } = new RestoredSqliteBackend();

    /// <summary>On PostgreSQL, a database copied from the one restored from this run's backup (see <see cref="WrittenBackup"/>).</summary>
    public static StoreBackend RestoredPostgres { get; } = new RestoredPostgresBackend();

    /// <summary>Whether the store is a SQLite file (else a PostgreSQL database).</summary>
    public virtual bool IsSqlite => false;

    /// <summary>Fills the store's data directory before its first start; nothing for a new store.</summary>
    public virtual Task PrepareDataDirectoryAsync(string dataDirectory) => Task.CompletedTask;

    /// <summary>A new empty database as a connection string for Server:Database, or null for the SQLite default. Skips the test when this backend cannot run here.</summary>
    public abstract Task<string?> CreateDatabaseAsync();

    /// <summary>Removes what <see cref="CreateDatabaseAsync"/> made.</summary>
    public abstract Task DropDatabaseAsync(string? database);

    /// <summary>Runs a statement on the store's database from outside the server and returns the first value.</summary>
    public abstract Task<object?> QueryAsync(TestStore store, string sql);

    private class SqliteBackend : StoreBackend
    {
        public override bool IsSqlite => true;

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

    private sealed class RestoredSqliteBackend : SqliteBackend
    {
        public override async Task PrepareDataDirectoryAsync(string dataDirectory)
        {
            var backup = await WrittenBackup.OfAsync(postgres: false);
            Assert.True(backup.Restore.ExitCode == 0, backup.Restore.Errors);
            Directory.CreateDirectory(dataDirectory);
            foreach (var file in Directory.GetFiles(backup.RestoredDataDirectory))
            {
                File.Copy(file, Path.Combine(dataDirectory, Path.GetFileName(file)));
            }
        }

        public override string ToString() => "SQLite, restored";
    }

    private sealed class RestoredPostgresBackend : StoreBackend
    {
        // PostgreSQL copies a database only while no one else copies or uses the original.
        private static readonly SemaphoreSlim Copying = new(1, 1);

        public override async Task<string?> CreateDatabaseAsync()
        {
            Skip.If(PostgresCluster.SkipReason is not null, PostgresCluster.SkipReason);
            var backup = await WrittenBackup.OfAsync(postgres: true);
            Assert.True(backup.Restore.ExitCode == 0, backup.Restore.Errors);
            var original = new Npgsql.NpgsqlConnectionStringBuilder(backup.RestoredDatabase);
            var name = "c" + Guid.NewGuid().ToString("N");
            var cluster = await PostgresCluster.SharedAsync();
            await Copying.WaitAsync();
            try
            {
                await cluster.ExecuteAsync($"CREATE DATABASE {name} TEMPLATE {original.Database}");
            }
            finally
            {
                Copying.Release();
            }

            return new Npgsql.NpgsqlConnectionStringBuilder(backup.RestoredDatabase) { Database = name }.ConnectionString;
        }

        public override async Task DropDatabaseAsync(string? database)
        {
            if (database is not null)
            {
                var cluster = await PostgresCluster.SharedAsync();
                await cluster.ExecuteAsync($"DROP DATABASE {new Npgsql.NpgsqlConnectionStringBuilder(database).Database} WITH (FORCE)");
            }
        }

        public override async Task<object?> QueryAsync(TestStore store, string sql)
        {
            await using var connection = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(store.Database) { Pooling = false }.ConnectionString);
            await connection.OpenAsync();
            await using var command = new Npgsql.NpgsqlCommand(sql, connection);
            return await command.ExecuteScalarAsync();
        }

        public override string ToString() => "PostgreSQL, restored";
    }
}

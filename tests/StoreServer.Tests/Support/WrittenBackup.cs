using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>
/// One backup per engine and test run, taken with the program's "backup" command while merchants upload without pause,
/// then restored with its "restore" command into a fresh store that is kept as the original of every restored store
/// (<see cref="StoreBackend.RestoredSqlite"/>, <see cref="StoreBackend.RestoredPostgres"/>): each test on those gets a
/// copy of it. The writers sign up from an address of their own, so their requests count against no limit a test checks.
/// </summary>
public sealed class WrittenBackup
{
    /// <summary>How many merchants upload while the backup runs.</summary>
    public const int Writers = 8;

    /// <summary>The loopback address the writers connect from.</summary>
    public static readonly IPAddress WriterAddress = IPAddress.Parse("127.0.0.77");

    private static readonly Lazy<Task<WrittenBackup>> OnSqlite = new(() => TakeAsync(postgres: false), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Task<WrittenBackup>> OnPostgres = new(() => TakeAsync(postgres: true), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly TempFolder temp;

    private WrittenBackup(TempFolder temp) => this.temp = temp;

    /// <summary>The backup file.</summary>
    public string File => temp.File("store.backup");

    /// <summary>What the "backup" command answered.</summary>
    public (int ExitCode, string Output, string Errors) Backup { get; private set; }

    /// <summary>What the "restore" command answered.</summary>
    public (int ExitCode, string Output, string Errors) Restore { get; private set; }

    /// <summary>What a second "restore" into the same store answered, before any copy of it was made.</summary>
    public (int ExitCode, string Output, string Errors) RestoreAgain { get; private set; }

    /// <summary>The data directory restored into (the SQLite database is there).</summary>
    public string RestoredDataDirectory => temp.File("restored");

    /// <summary>On PostgreSQL, the connection string of the database restored into; null on SQLite.</summary>
    public string? RestoredDatabase { get; private set; }

    /// <summary>Each upload a writer got "Product added." for, with when the reply came, on the clock of <see cref="BackupBegan"/>.</summary>
    public IReadOnlyList<(string Merchant, string Product, TimeSpan At)> Acknowledged { get; private set; } = [];

    /// <summary>Uploads that got any other reply while the backup ran.</summary>
    public IReadOnlyList<string> Refused { get; private set; } = [];

    /// <summary>When the "backup" command was started and when it ended.</summary>
    public TimeSpan BackupBegan { get; private set; }

    public TimeSpan BackupEnded { get; private set; }

    /// <summary>Each writer's name and session cookie value at the end of the writes.</summary>
    public IReadOnlyList<(string Merchant, string Session)> Sessions { get; private set; } = [];

    /// <summary>The backup of this run on SQLite or PostgreSQL, taken at the first call.</summary>
    public static Task<WrittenBackup> OfAsync(bool postgres) => (postgres ? OnPostgres : OnSqlite).Value;

    /// <summary>Removes the backups' folders of this run (PostgreSQL's databases go with its cluster).</summary>
    public static async Task RemoveAllAsync()
    {
        foreach (var taken in new[] { OnSqlite, OnPostgres })
        {
            if (taken.IsValueCreated && taken.Value.IsCompletedSuccessfully)
            {
                (await taken.Value).temp.Dispose();
            }
        }

        await Task.CompletedTask;
    }

    /// <summary>Runs one of the program's store commands ("backup FILE", "restore FILE") on a store, as an operator does.</summary>
    public static Task<(int ExitCode, string Output, string Errors)> RunCommandAsync(string verb, string file, string dataDirectory, string? database, string home)
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Tallora.StoreServer.dll"), verb, file, "--data-dir", dataDirectory } };
        if (database is not null)
        {
            start.ArgumentList.Add("--database");
            start.ArgumentList.Add(database);
        }

        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_HOME"] = home;
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        return Tallora.TestSupport.ChildProcess.RunAsync(start, TimeSpan.FromMinutes(2));
    }

    private static async Task<WrittenBackup> TakeAsync(bool postgres)
    {
        var taken = new WrittenBackup(new TempFolder());
        await using (var store = await TestStore.StartAsync(postgres ? StoreBackend.Postgres : StoreBackend.Sqlite))
        {
            await taken.WriteAndBackUpAsync(store);
            if (postgres)
            {
                // A database of its own, with the schema name the dump brings along.
                var cluster = await PostgresCluster.SharedAsync();
                var name = "r" + Guid.NewGuid().ToString("N");
                await cluster.ExecuteAsync($"CREATE DATABASE {name}");
                taken.RestoredDatabase = new Npgsql.NpgsqlConnectionStringBuilder(store.Database) { Database = name }.ConnectionString;
            }
        }

        taken.Restore = await RunCommandAsync("restore", taken.File, taken.RestoredDataDirectory, taken.RestoredDatabase, taken.temp.Path);
        // Copies of a PostgreSQL database are made only while no one is connected to it, so this comes first.
        taken.RestoreAgain = await RunCommandAsync("restore", taken.File, taken.RestoredDataDirectory, taken.RestoredDatabase, taken.temp.Path);
        return taken;
    }

    private async Task WriteAndBackUpAsync(TestStore store)
    {
        var writers = new List<StoreClient>();
        for (var i = 0; i < Writers; i++)
        {
            var writer = store.NewClient(WriterAddress);
            await writer.SignUpAsync($"writer{i}");
            writers.Add(writer);
        }

        var clock = Stopwatch.StartNew();
        var acknowledged = new ConcurrentBag<(string Merchant, string Product, TimeSpan At)>();
        var refused = new ConcurrentBag<string>();
        using var stop = new CancellationTokenSource();
        var writing = writers.Select(w => Task.Run(async () =>
        {
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                var product = $"p{n:00000}";
                var reply = await w.PostAsync("Tallora/itemmanager.php", ("table_name", w.SignedInAs + "_Items"), ("name", product), ("price", "1"), ("stock", "1"));
                if (reply.Body == "Product added.")
                {
                    acknowledged.Add((w.SignedInAs!, product, clock.Elapsed));
                }
                else
                {
                    refused.Add($"{w.SignedInAs} {product}: {reply.Code} {reply.Body}");
                }
            }
        })).ToList();
        try
        {
            await UntilAsync(() => acknowledged.Count >= 100, "a hundred uploads before the backup");
            BackupBegan = clock.Elapsed;
            Backup = await RunCommandAsync("backup", File, store.DataDirectory, store.Database, temp.Path);
            BackupEnded = clock.Elapsed;
            await UntilAsync(() => acknowledged.Count(a => a.At > BackupEnded) >= Writers, "uploads after the backup");
        }
        finally
        {
            await stop.CancelAsync();
            await Task.WhenAll(writing);
        }

        Acknowledged = [.. acknowledged];
        Refused = [.. refused];
        Sessions = [.. writers.Select(w => (w.SignedInAs!, w.Cookies.GetAllCookies().Single(c => c.Name == "tallora_session").Value))];
    }

    private static async Task UntilAsync(Func<bool> condition, string what)
    {
        var bound = Stopwatch.StartNew();
        while (!condition())
        {
            if (bound.Elapsed > TimeSpan.FromMinutes(1))
            {
                throw new TimeoutException($"The writes around the backup never reached {what}.");
            }

            await Task.Delay(10);
        }
    }
}

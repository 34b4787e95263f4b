using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.Logging;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Scale;

/// <summary>
/// "backup FILE" while merchants upload, "restore FILE" into a fresh store, and a server on the restored store that
/// holds every upload acknowledged before the backup began and serves as any store does.
/// </summary>
public abstract class BackupTests(StoreBackend backend) : IDisposable
{
    private const int Writers = 8;
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [SkippableFact]
    public async Task A_backup_taken_while_writes_go_on_restores_every_write_acknowledged_before_it_began()
    {
        await using var store = await TestStore.StartAsync(backend);
        var writers = new List<StoreClient>();
        for (var i = 0; i < Writers; i++)
        {
            var writer = store.NewClient();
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
        await Until(() => acknowledged.Count >= 100, "a hundred uploads before the backup");

        var file = temp.File("store.backup");
        var began = clock.Elapsed;
        var backup = await RunAsync("backup", file, Store(store.DataDirectory, store.Database));
        var ended = clock.Elapsed;
        await Until(() => acknowledged.Count(a => a.At > ended) >= Writers, "uploads after the backup");
        await stop.CancelAsync();
        await Task.WhenAll(writing);
        Assert.True(backup.ExitCode == 0, backup.Errors);
        Assert.True(refused.IsEmpty, "writes failed while the backup ran: " + string.Join("; ", refused.Take(5)));
        Assert.StartsWith("Backed up ", backup.Output);
        Assert.True(acknowledged.Any(a => a.At > began && a.At < ended) || ended - began < TimeSpan.FromMilliseconds(50), "no upload was acknowledged while the backup ran");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        var fresh = await FreshStoreAsync(store);
        try
        {
            var restore = await RunAsync("restore", file, Store(temp.File("restored"), fresh));
            Assert.True(restore.ExitCode == 0, restore.Errors);
            Assert.StartsWith("Restored ", restore.Output);
            var again = await RunAsync("restore", file, Store(temp.File("restored"), fresh));
            Assert.Equal(1, again.ExitCode);
            Assert.Contains(backend == StoreBackend.Sqlite ? "exists already" : "holds a store already", again.Errors);

            await using var restored = await StoreServerHost.StartAsync(new StoreServerOptions
            {
                DataDirectory = temp.File("restored"),
                Database = fresh,
                PasswordHashIterations = 1_000,
                ConfigureLogging = logging => logging.ClearProviders(),
            });
            await AssertRestoredAsync(restored, writers, [.. acknowledged.Where(a => a.At < began).Select(a => (a.Merchant, a.Product))]);
        }
        finally
        {
            await DropFreshStoreAsync(fresh);
        }
    }

    // What was acknowledged before the backup began is there; the store works as any other: the sessions of before,
    // sign-ins, new products numbered after the restored ones, a new account and a character.
    private static async Task AssertRestoredAsync(RunningStoreServer restored, List<StoreClient> writers, List<(string Merchant, string Product)> before)
    {
        foreach (var writer in writers)
        {
            using var again = new StoreClient(restored.BaseAddress);
            foreach (Cookie cookie in writer.Cookies.GetAllCookies())
            {
                again.Cookies.Add(restored.BaseAddress, new Cookie(cookie.Name, cookie.Value));
            }

            var reply = await again.PostAsync("Tallora/loaditems.php", ("table_name", writer.SignedInAs + "_Items"));
            Assert.True(reply.Status == HttpStatusCode.OK, $"{writer.SignedInAs}'s session of before the backup: {reply.Code} {reply.Body}");
            var listed = Catalogue.Parse(reply.Body);
            var names = listed.Select(p => p.Name).ToHashSet();
            Assert.All(before.Where(b => b.Merchant == writer.SignedInAs), b => Assert.Contains(b.Product, names));

            await again.SignInAsync(writer.SignedInAs!);
            Assert.Equal("Product added.", (await again.PostAsync("Tallora/itemmanager.php", ("table_name", writer.SignedInAs + "_Items"), ("name", "after"), ("price", "2"), ("stock", "3"))).Body);
            var after = Catalogue.Parse((await again.PostAsync("Tallora/loaditems.php", ("table_name", writer.SignedInAs + "_Items"))).Body);
            Assert.True(after.Single(p => p.Name == "after").Id > listed.Select(p => p.Id).DefaultIfEmpty(0).Max(), "a new product took the number of a restored one");
        }

        using var newcomer = new StoreClient(restored.BaseAddress);
        await newcomer.SignUpAsync("newcomer");
        Assert.Equal("Character created!", (await newcomer.PostAsync("Scripts/createnewcharacter.php",
            ("Username", "newcomer"), ("charNumb", "0"), ("name", "Aria"), ("gender", "1"), ("race", "Human"), ("faction", "Faction 2"), ("role", "Mage"))).Body);
    }

    private async Task<string?> FreshStoreAsync(TestStore source)
    {
        if (backend == StoreBackend.Sqlite)
        {
            return null;
        }

        // A database of its own, with the same schema name the dump brings along.
        var cluster = await PostgresCluster.SharedAsync();
        var name = "r" + Guid.NewGuid().ToString("N");
        await cluster.ExecuteAsync($"CREATE DATABASE {name}");
        return new Npgsql.NpgsqlConnectionStringBuilder(source.Database) { Database = name }.ConnectionString;
    }

    private async Task DropFreshStoreAsync(string? fresh)
    {
        if (fresh is not null)
        {
            var cluster = await PostgresCluster.SharedAsync();
            await cluster.ExecuteAsync($"DROP DATABASE {new Npgsql.NpgsqlConnectionStringBuilder(fresh).Database} WITH (FORCE)");
        }
    }

    private static string[] Store(string dataDirectory, string? database) =>
        database is null ? ["--data-dir", dataDirectory] : ["--data-dir", dataDirectory, "--database", database];

    private Task<(int ExitCode, string Output, string Errors)> RunAsync(string verb, string file, string[] store)
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Tallora.StoreServer.dll"), verb, file } };
        foreach (var arg in store)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["HOME"] = temp.Path;
        start.Environment["DOTNET_CLI_HOME"] = temp.Path;
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        return ChildProcess.RunAsync(start, TimeSpan.FromMinutes(2));
    }

    private static async Task Until(Func<bool> condition, string what)
    {
        var bound = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(bound.Elapsed < TimeSpan.FromMinutes(1), $"never reached {what}");
            await Task.Delay(10);
        }
    }

    public sealed class OnSqlite() : BackupTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : BackupTests(StoreBackend.Postgres);
}

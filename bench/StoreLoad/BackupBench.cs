/*
 * Fills a store over HTTP, backs it up, restores it into an empty place and starts a server on the
 * result, timing each step. RunAsync() does this for SQLite first and then for PostgreSQL if a
 * cluster is available, through the same MeasureAsync. Seeding and checking go through the
 * server's own pages, while backup and restore run as separate processes. A failed request,
 * command or final check throws, so a row is printed only for a store that came back with the
 * expected number of products.
 */
using System.Diagnostics;
using System.Net;
using Npgsql;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.Bench.StoreLoad;

/// <summary>The time to back up and restore a store of 100,000 products (100 merchants of 1,000), on SQLite and on PostgreSQL.</summary>
public sealed class BackupBench(TextWriter output)
{
    private const int Merchants = 100;
    private const int ProductsEach = 1_000;
    private const string Password = "backup bench password";

    public async Task RunAsync()
    {
        output.WriteLine($"backup and restore: {Merchants * ProductsEach:N0} products ({Merchants} merchants of {ProductsEach:N0}), through the program's backup and restore commands");
        output.WriteLine("backend      seed s  backup s  size MB  restore s  first start s");
        // No connection string is given, so the commands get no --database option and work from
        // the data directory alone.
        await MeasureAsync("SQLite", null, null);
        if (PostgresCluster.SkipReason is { } reason)
        {
            output.WriteLine($"PostgreSQL skipped: {reason}");
            return;
        }

        await using var cluster = await PostgresCluster.StartAsync();
        var database = await cluster.NewSchemaAsync();
        // The leading letter matters: the name goes unquoted into CREATE DATABASE, and a bare GUID
        // may start with a digit, which PostgreSQL rejects there.
        var fresh = "r" + Guid.NewGuid().ToString("N");
        await cluster.ExecuteAsync($"CREATE DATABASE {fresh}");
        // The restore target keeps the source's connection settings and changes only the database,
        // so the backup is restored beside the source and not over it.
        await MeasureAsync("PostgreSQL", database, new NpgsqlConnectionStringBuilder(database) { Database = fresh }.ConnectionString);
    }

    /// <summary>
    /// Source and restored store use separate folders, and separate databases when given, so the
    /// final check cannot be answered by the seeded data.
    /// </summary>
    private async Task MeasureAsync(string backend, string? database, string? freshDatabase)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tallora-backup-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = Stopwatch.StartNew();
            // The seeding time includes starting and disposing this server. The block ends before
            // the backup, so the command does not run beside it.
            await using (var server = await ServerProcess.StartAsync("0-7", Path.Combine(folder, "store"), database))
            {
                // Up to 16 merchants are seeded at once, each one's own requests staying in
                // sequence.
                await Parallel.ForEachAsync(Enumerable.Range(0, Merchants), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (m, _) =>
                    await SeedAsync(server.Address, $"merchant{m:000}"));
            }

            var seeded = clock.Elapsed;
            var file = Path.Combine(folder, "store.backup");
            clock.Restart();
            await RunAsync("backup", file, Path.Combine(folder, "store"), database);
            var backedUp = clock.Elapsed;
            clock.Restart();
            await RunAsync("restore", file, Path.Combine(folder, "restored"), freshDatabase);
            var restored = clock.Elapsed;
            clock.Restart();
            await using (var server = await ServerProcess.StartAsync("0-7", Path.Combine(folder, "restored"), freshDatabase))
            {
                using var http = new HttpClient(new SocketsHttpHandler { CookieContainer = new CookieContainer(), UseProxy = false });
                // Taken once StartAsync returns, so the login and listing below are not part of
                // the start time.
                var started = clock.Elapsed;
                await Post(http, server.Address, "Tallora/login.php", ("user", "merchant042"), ("password", Password));
                var list = await Post(http, server.Address, "Tallora/loaditems.php", ("table_name", "merchant042_Items"));
                // Expects four separators a product, 4,000 for 1,000 products. One merchant is
                // sampled and only the count is compared, not names or prices.
                if (list.Count(c => c == '|') != ProductsEach * 4)
                {
                    throw new InvalidOperationException("The restored store does not hold merchant042's products.");
                }

                output.WriteLine($"{backend,-12} {seeded.TotalSeconds,6:0.0} {backedUp.TotalSeconds,9:0.00} {new FileInfo(file).Length / 1e6,8:0.0} {restored.TotalSeconds,10:0.00} {started.TotalSeconds,14:0.00}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The order matters: the account must exist before the login, and the cookie container carries
    /// the login's session to the item requests. Each merchant has its own client, so parallel
    /// sessions do not mix.
    /// </summary>
    private static async Task SeedAsync(Uri server, string name)
    {
        using var http = new HttpClient(new SocketsHttpHandler { CookieContainer = new CookieContainer(), UseProxy = false });
        await Post(http, server, "Tallora/register.php", ("user", name), ("email", $"{name}@example.com"), ("password", Password));
        await Post(http, server, "Tallora/login.php", ("user", name), ("password", Password));
        // Product 123, for example, is named "Product 0123", costs 123.25 and has a stock of 23.
        for (var i = 0; i < ProductsEach; i++)
        {
            await Post(http, server, "Tallora/itemmanager.php", ("table_name", name + "_Items"), ("name", $"Product {i:0000}"), ("price", $"{i}.25"), ("stock", $"{i % 50}"));
        }
    }

    /// <summary>
    /// Sends the fields as a form and returns the body. An error status throws, so a failed seeding
    /// request ends the run instead of leaving a smaller store to be timed.
    /// </summary>
    private static async Task<string> Post(HttpClient http, Uri server, string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await http.PostAsync(new Uri(server, path), content);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// The time measured around this call includes starting the dotnet process, as it would for
    /// someone running the command.
    /// </summary>
    private static async Task RunAsync(string verb, string file, string dataDirectory, string? database)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Tallora.StoreServer.dll"), verb, file, "--data-dir", dataDirectory])
        {
            start.ArgumentList.Add(arg);
        }

        if (database is not null)
        {
            start.ArgumentList.Add("--database");
            start.ArgumentList.Add(database);
        }

        using var process = Process.Start(start)!;
        // Reading errors begins before output is awaited. Were the pipes drained one after the
        // other, a child filling the second could block and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{verb} failed: {await errors}");
        }
    }
}

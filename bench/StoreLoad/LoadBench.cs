using System.Diagnostics;
using System.Net;
using Npgsql;
using Tallora.StoreServer.Tests.Support;
using Tallora.TestSupport;

namespace Tallora.Bench.StoreLoad;

/// <summary>The configurations, each seeded alike and driven by the same 64 clients; on PostgreSQL through HAProxy.</summary>
public sealed class LoadBench(TextWriter output, TimeSpan phase, int[] scales, int roundCount)
{
    private const int Clients = 64;
    private const int ProductsPerMerchant = 20;
    private const string Password = "load-test password";
    // The split follows what each part spends on a product load (printed after every phase): the clients and HAProxy
    // need under two cores each at four instances' pace, the database that all instances share about five.
    private const string ClientCores = "12-14";
    private const string BalancerCores = "4-5";
    private const string PostgresCores = "6-11";
    private static readonly string[] InstanceCores = ["0", "1", "2", "3"];

    public async Task RunAsync()
    {
        PinThisProcess(ClientCores);
        output.WriteLine($"store load: {Clients} clients, {phase.TotalSeconds:0} s per phase, login then loaditems ({ProductsPerMerchant} products)");
        output.WriteLine("configuration       kind        requests/s  median ms  p99 ms  failures");
        var rounds = new Dictionary<string, List<(LoadResult Login, LoadResult Load)>>();
        void Keep((string Config, LoadResult Login, LoadResult Load) r)
        {
            if (!rounds.TryGetValue(r.Config, out var list))
            {
                rounds[r.Config] = list = [];
            }

            list.Add((r.Login, r.Load));
        }

        Keep(await MeasureAsync("SQLite x1", 1, null));
        if (PostgresCluster.SkipReason is { } reason)
        {
            output.WriteLine($"PostgreSQL skipped: {reason}");
            return;
        }

        if (LoadBalancer.SkipReason is { } noBalancer)
        {
            output.WriteLine($"PostgreSQL skipped: {noBalancer}");
            return;
        }

        // The machine is shared, so the scales alternate over several rounds and each is taken at its median round.
        await using var cluster = await PostgresCluster.StartAsync();
        Pin(cluster.ServerProcessId, PostgresCores);
        for (var round = 0; round < roundCount; round++)
        {
            foreach (var scale in scales)
            {
                Keep(await MeasureAsync($"PostgreSQL x{scale}", scale, cluster));
            }
        }

        output.WriteLine($"median of {roundCount} rounds (SQLite: one round):");
        var medians = rounds.ToDictionary(r => r.Key, r => (Login: Median(r.Value.Select(v => v.Login)), Load: Median(r.Value.Select(v => v.Load))));
        foreach (var (config, (login, load)) in medians)
        {
            output.WriteLine(Row(config, login));
            output.WriteLine(Row(config, load));
        }

        var one = medians["PostgreSQL x1"];
        foreach (var scale in scales.Skip(1))
        {
            var many = medians[$"PostgreSQL x{scale}"];
            output.WriteLine($"PostgreSQL x{scale} / x1: login {many.Login.PerSecond / one.Login.PerSecond:0.00}x, loaditems {many.Load.PerSecond / one.Load.PerSecond:0.00}x" +
                (scale == 4 ? " (goal: loaditems >= 3.2x)" : ""));
        }

        // Each instance has one core of its own, and a sign-in is one PBKDF2 hash: the figure per core is the one to plan with.
        foreach (var scale in scales)
        {
            output.WriteLine($"PostgreSQL x{scale}: {medians[$"PostgreSQL x{scale}"].Login.PerSecond / scale:0.0} sign-ins/s per instance core");
        }
    }

    private static LoadResult Median(IEnumerable<LoadResult> results)
    {
        var ordered = results.OrderBy(r => r.PerSecond).ToList();
        return ordered[ordered.Count / 2];
    }

    private async Task<(string, LoadResult, LoadResult)> MeasureAsync(string name, int instances, PostgresCluster? cluster)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tallora-store-load-" + Guid.NewGuid().ToString("N"));
        var database = cluster is null ? null : await cluster.NewSchemaAsync();
        var servers = new List<ServerProcess>();
        LoadBalancer? balancer = null;
        try
        {
            // The first instance migrates the schema alone.
            for (var i = 0; i < instances; i++)
            {
                // The pool of each instance is sized by its connection string's defaults (32).
                servers.Add(await ServerProcess.StartAsync(InstanceCores[i], Path.Combine(folder, $"instance{i}"), database is null ? null : Stripped(database)));
            }

            // PostgreSQL runs behind HAProxy at every scale, so one instance pays for the balancer's hop too; SQLite is asked directly.
            if (cluster is not null)
            {
                balancer = await LoadBalancer.StartAsync([.. servers.Select(s => s.Address)], TimeSpan.FromSeconds(1), BalancerCores);
            }

            Uri address = balancer?.BaseAddress ?? servers[0].Address;
            var clients = Enumerable.Range(0, Clients).Select(i => new Merchant($"merchant{i:00}", address)).ToList();
            await Parallel.ForEachAsync(clients, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (c, _) => await c.SeedAsync(Password, ProductsPerMerchant));
            var meter = new CpuMeter();
            for (var i = 0; i < servers.Count; i++)
            {
                meter.Add($"i{i}", servers[i].ProcessId, 1);
            }

            if (balancer is not null)
            {
                meter.Add("haproxy", balancer.ProcessId, Cores(BalancerCores));
            }

            if (cluster is not null)
            {
                meter.AddWithChildren("postgres", cluster.ServerProcessId, Cores(PostgresCores));
            }

            meter.Add("clients", Environment.ProcessId, Cores(ClientCores));
            var login = await PhaseAsync("login", clients, c => c.LoginAsync(Password), meter);
            // Each instance compiles its hot paths anew (tiered JIT), and with four instances each sees a quarter of the
            // requests: unmeasured loads first, so every scale is measured warm.
            await WarmUpAsync(clients, c => c.LoadItemsAsync(ProductsPerMerchant), TimeSpan.FromSeconds(4));
            var load = await PhaseAsync("loaditems", clients, c => c.LoadItemsAsync(ProductsPerMerchant), meter);
            output.WriteLine(Row(name, login));
            output.WriteLine(Row(name, load));
            clients.ForEach(c => c.Dispose());
            return (name, login, load);
        }
        finally
        {
            if (balancer is not null)
            {
                await balancer.DisposeAsync();
            }

            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }

            if (cluster is not null && database is not null)
            {
                await cluster.DropSchemaAsync(database);
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task WarmUpAsync(List<Merchant> clients, Func<Merchant, Task<bool>> request, TimeSpan length)
    {
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select(async client =>
        {
            while (clock.Elapsed < length)
            {
                await request(client);
            }
        }));
    }

    // Every client sends its next request as soon as the last one is answered, for the length of the phase.
    private async Task<LoadResult> PhaseAsync(string kind, List<Merchant> clients, Func<Merchant, Task<bool>> request, CpuMeter meter)
    {
        var latencies = new List<double>[clients.Count];
        var failures = 0;
        meter.Start();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select(async (client, i) =>
        {
            latencies[i] = [];
            while (clock.Elapsed < phase)
            {
                var started = clock.Elapsed;
                var ok = await request(client);
                if (ok)
                {
                    latencies[i].Add((clock.Elapsed - started).TotalMilliseconds);
                }
                else
                {
                    Interlocked.Increment(ref failures);
                }
            }
        }));
        var duration = clock.Elapsed;
        var cpu = meter.Stop();
        var result = LoadResult.From(kind, [.. latencies.SelectMany(l => l)], failures, duration);
        // Cores each part kept busy, and its CPU time per request: what shows which part the others wait for.
        output.WriteLine($"  {kind} cpu (cores, us/request): " + string.Join(", ", cpu.Select(c => $"{c.Name} {c.Cores:0.00} {c.CpuSeconds * 1e6 / Math.Max(1, result.Requests):0}")));
        // What each part could serve on the cores it was given at the CPU per request it spent: on a machine that other
        // work shares, the parts wait for cores and none is busy throughout, and this says which one would end first.
        var parts = cpu.GroupBy(c => c.Name.StartsWith('i') && char.IsDigit(c.Name[^1]) ? "instances" : c.Name)
            .Select(g => (Name: g.Key, Allotted: g.Sum(c => c.Allotted), CpuSeconds: g.Sum(c => c.CpuSeconds)))
            .Select(p => (p.Name, PerSecond: p.CpuSeconds <= 0 ? double.PositiveInfinity : result.Requests * p.Allotted / p.CpuSeconds));
        output.WriteLine($"  {kind} on its cores at that cost (requests/s): " + string.Join(", ", parts.Select(p => $"{p.Name} {p.PerSecond:0}")));
        return result;
    }

    private static string Row(string name, LoadResult r) =>
        $"{name,-19} {r.Kind,-11} {r.PerSecond,10:0.0} {r.MedianMs,10:0.0} {r.P99Ms,7:0.0} {r.Failures,9}";

    // The bench's own pool sizes stay the server's defaults; only the pooling of the admin string is dropped.
    private static string Stripped(string connectionString) =>
        new NpgsqlConnectionStringBuilder(connectionString) { Pooling = true }.ConnectionString;

    private static int Cores(string list) =>
        list.Split(',').Sum(part => part.Split('-') is [var from, var to] ? int.Parse(to, System.Globalization.CultureInfo.InvariantCulture) - int.Parse(from, System.Globalization.CultureInfo.InvariantCulture) + 1 : 1);

    private static void PinThisProcess(string cores) => Pin(Environment.ProcessId, cores);

    private static void Pin(int pid, string cores)
    {
        using var pin = Process.Start(new ProcessStartInfo("taskset", ["-a", "-p", "-c", cores, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
        })!;
        pin.WaitForExit();
    }

    /// <summary>One merchant's app: its own cookie jar and connections; the balancer spreads its requests over the instances.</summary>
    private sealed class Merchant(string name, Uri address) : IDisposable
    {
        private readonly CookieContainer cookies = new();
        private HttpClient? http;
        private int lastStatus;

        private HttpClient Http => http ??= new HttpClient(new SocketsHttpHandler
        {
            CookieContainer = cookies,
            UseProxy = false,
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
        });

        public async Task SeedAsync(string password, int products)
        {
            Expect("Account created! You can log in now.", await PostAsync("Tallora/register.php", ("user", name), ("email", $"{name}@example.com"), ("password", password)));
            if (!await LoginAsync(password))
            {
                throw new InvalidOperationException($"{name} could not sign in after registering.");
            }

            for (var i = 0; i < products; i++)
            {
                Expect("Product added.", await PostAsync("Tallora/itemmanager.php", ("table_name", name + "_Items"), ("name", $"Product {i:00}"), ("price", $"{i}.50"), ("stock", $"{i * 3}")));
            }
        }

        public async Task<bool> LoginAsync(string password) =>
            await PostAsync("Tallora/login.php", ("user", name), ("password", password)) == "Successfully logged in! \n Loading...";

        public async Task<bool> LoadItemsAsync(int products) =>
            await PostAsync("Tallora/loaditems.php", ("table_name", name + "_Items")) is { } reply && reply.Count(c => c == '|') == products * 4;

        public void Dispose() => http?.Dispose();

        private async Task<string?> PostAsync(string path, params (string Name, string Value)[] fields)
        {
            using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
            using var response = await Http.PostAsync(new Uri(address, path), content);
            lastStatus = (int)response.StatusCode;
            return response.IsSuccessStatusCode ? await response.Content.ReadAsStringAsync() : null;
        }

        private void Expect(string expected, string? reply)
        {
            if (reply != expected)
            {
                throw new InvalidOperationException($"{name}: expected \"{expected}\", got {(reply is null ? $"status {lastStatus}" : $"\"{reply}\"")}.");
            }
        }
    }
}

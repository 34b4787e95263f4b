using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>
/// A private PostgreSQL cluster from the system's packages: initdb in a temp folder, run by an unprivileged user when the
/// tests run as root, listening on a free loopback port with a random password, stopped and removed afterwards. Tests share
/// <see cref="SharedAsync"/>, each in a schema of its own; a test that stops the server starts a private one.
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    private const string Unprivileged = "nobody";
    private static readonly Lazy<Task<PostgresCluster>> Shared = new(() => StartAsync(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly string folder;
    private readonly string password;
    private int stopped;

    private PostgresCluster(string folder, string password, int port)
    {
        this.folder = folder;
        this.password = password;
        Port = port;
    }

    /// <summary>Why PostgreSQL tests cannot run here, or null when they can.</summary>
    public static string? SkipReason { get; } = FindSkipReason();

    /// <summary>The process id of the running PostgreSQL server, from its postmaster.pid.</summary>
    public int ServerProcessId => int.Parse(File.ReadLines(Path.Combine(folder, "data", "postmaster.pid")).First(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The port the cluster listens on (127.0.0.1).</summary>
    public int Port { get; }

    private static string BinFolder { get; } = FindBinFolder() ?? string.Empty;

    private static bool AsRoot => Environment.UserName == "root";

    /// <summary>The cluster shared by every test of this run; stopped and removed when the test process exits.</summary>
    public static Task<PostgresCluster> SharedAsync() => Shared.Value;

    /// <summary>Stops and removes the shared cluster, if this run started it.</summary>
    public static async Task StopSharedAsync()
    {
        if (Shared.IsValueCreated && Shared.Value.IsCompletedSuccessfully)
        {
            await (await Shared.Value).DisposeAsync();
        }
    }

    /// <summary>Starts a new cluster of its own.</summary>
    public static async Task<PostgresCluster> StartAsync()
    {
        if (SkipReason is { } reason)
        {
            throw new InvalidOperationException(reason);
        }

        RemoveLeftovers();
        var folder = Path.Combine(Path.GetTempPath(), $"tallora-pg-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        await File.WriteAllTextAsync(Path.Combine(folder, "password"), password + "\n");
        if (AsRoot)
        {
            await RunAsync("chown", "-R", Unprivileged, folder);
        }

        await RunAsPostgresAsync("initdb", "-D", Path.Combine(folder, "data"), "-U", "postgres", "--pwfile", Path.Combine(folder, "password"),
            "-A", "scram-sha-256", "--no-sync", "-E", "UTF8", "--locale=C");
        File.Delete(Path.Combine(folder, "password"));
        var cluster = new PostgresCluster(folder, password, FreePort());
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.StopAndRemove();
        await cluster.StartServerAsync();
        return cluster;
    }

    /// <summary>The connection string of the cluster's "postgres" database as its superuser.</summary>
    public string AdminConnectionString(string? searchPath = null) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = "postgres",
        Password = password,
        Database = "postgres",
        SearchPath = searchPath,
        Pooling = false,
    }.ConnectionString;

    /// <summary>A new empty schema; the connection string returned works in it alone.</summary>
    public async Task<string> NewSchemaAsync()
    {
        var schema = "t" + Guid.NewGuid().ToString("N");
        await ExecuteAsync($"CREATE SCHEMA {schema}");
        return new NpgsqlConnectionStringBuilder(AdminConnectionString(schema)) { Pooling = true }.ConnectionString;
    }

    /// <summary>Removes a schema made by <see cref="NewSchemaAsync"/> with everything in it.</summary>
    public Task DropSchemaAsync(string connectionString) =>
        ExecuteAsync($"DROP SCHEMA IF EXISTS {new NpgsqlConnectionStringBuilder(connectionString).SearchPath} CASCADE");

    /// <summary>Runs one statement as the superuser.</summary>
    public async Task ExecuteAsync(string sql, string? searchPath = null)
    {
        await using var connection = new NpgsqlConnection(AdminConnectionString(searchPath));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>Runs one query as the superuser and returns its first value.</summary>
    public async Task<object?> ScalarAsync(string sql, string? searchPath = null)
    {
        await using var connection = new NpgsqlConnection(AdminConnectionString(searchPath));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return await command.ExecuteScalarAsync();
    }

    /// <summary>Stops the server as an operator would, ending every open connection; its data stays for the next start.</summary>
    public Task StopServerAsync() =>
        RunAsPostgresAsync("pg_ctl", "-D", Path.Combine(folder, "data"), "-m", "fast", "-w", "stop");

    /// <summary>Starts the server (again) on the same port and data.</summary>
    public Task StartServerAsync() =>
        RunAsPostgresAsync("pg_ctl", "-D", Path.Combine(folder, "data"), "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o",
            $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=400 -c fsync=off -c synchronous_commit=off -c full_page_writes=off",
            "start");

    public ValueTask DisposeAsync()
    {
        StopAndRemove();
        return ValueTask.CompletedTask;
    }

    private void StopAndRemove()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }

        try
        {
            RunAsPostgresAsync("pg_ctl", "-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop").Wait(TimeSpan.FromSeconds(30));
        }
        catch (AggregateException)
        {
            // Already stopped.
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // A test run that was killed leaves its cluster folder behind. A folder is removed once neither the test process
    // named in it nor a PostgreSQL server runs on it any more.
    private static void RemoveLeftovers()
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), "tallora-pg-*"))
        {
            var owner = Path.GetFileName(folder).Split('-');
            var pidFile = Path.Combine(folder, "data", "postmaster.pid");
            try
            {
                if (owner.Length != 4 || !int.TryParse(owner[2], out var testProcess) || Directory.Exists($"/proc/{testProcess}")
                    || (File.Exists(pidFile) && int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), out var server) && Directory.Exists($"/proc/{server}")))
                {
                    continue;
                }

                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static Task RunAsPostgresAsync(string tool, params string[] args) =>
        AsRoot
            ? RunAsync("runuser", ["-u", Unprivileged, "--", Path.Combine(BinFolder, tool), .. args])
            : RunAsync(Path.Combine(BinFolder, tool), args);

    private static async Task RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["LC_ALL"] = "C";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await process.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end within 90 s; it was killed.");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {await output}{await errors}");
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string? FindBinFolder()
    {
        const string root = "/usr/lib/postgresql";
        return Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => d, StringComparer.Ordinal).FirstOrDefault()
            : null;
    }

    private static string? FindSkipReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "PostgreSQL tests run on Linux only";
        }

        if (FindBinFolder() is null)
        {
            return "PostgreSQL binaries (initdb, pg_ctl) not found under /usr/lib/postgresql: install the postgresql package";
        }

        return AsRoot && !File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser")
            ? "running as root without runuser, so PostgreSQL cannot be started as an unprivileged user"
            : null;
    }
}

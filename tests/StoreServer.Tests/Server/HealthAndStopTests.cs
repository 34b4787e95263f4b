/*
 * Checks the health and readiness probes, including during a database outage, and that a stop lets
 * a running request finish. The stop is tried twice through GracefulStop.AssertAsync, which takes
 * the action that begins it: disposing the in-process host, or terminating a child process. The
 * same program is also run with "--version" and "--help". Start prepares each child with a clean
 * environment, and all the data lives in a temporary folder.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.Logging;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Server;

/// <summary>The probes of a load balancer ("/healthz", "/readyz") and the graceful stop, in-process and as the program.</summary>
public sealed class HealthAndStopTests : IDisposable
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Tallora.StoreServer.dll");
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("healthz", "ok")]
    [InlineData("readyz", "ready")]
    public async Task A_running_server_answers_its_probes_in_plain_text(string probe, string text)
    {
        await using var store = await TestStore.StartAsync();

        var reply = await store.NewClient().GetAsync(probe);

        Assert.Equal((HttpStatusCode.OK, text), (reply.Status, reply.Body));
        Assert.StartsWith("text/plain", reply.ContentType);
    }

    [SkippableFact]
    [Trait("Backend", "PostgreSQL")]
    public async Task Readyz_says_503_while_the_database_is_down_while_healthz_still_answers()
    {
        Skip.If(PostgresCluster.SkipReason is not null, PostgresCluster.SkipReason);
        // A cluster of its own, since stopping the shared one would fail every other test.
        await using var cluster = await PostgresCluster.StartAsync();
        await using var server = await StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = temp.File("data"),
            Database = await cluster.NewSchemaAsync(),
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        using var client = new StoreClient(server.BaseAddress);

        // Both probes are asked while the database is down, and their replies are kept until it is
        // back. Readiness must fail while health holds, so that an outage does not make a sound
        // process look dead.
        await cluster.StopServerAsync();
        var down = await client.GetAsync("readyz");
        var alive = await client.GetAsync("healthz");
        await cluster.StartServerAsync();

        Assert.Equal((HttpStatusCode.ServiceUnavailable, "The store database does not answer."), (down.Status, down.Body));
        Assert.Equal((HttpStatusCode.OK, "ok"), (alive.Status, alive.Body));
        // Pooled connections from before the outage are found broken one by one; each costs one more 503 at most.
        var bound = Stopwatch.StartNew();
        while ((await client.GetAsync("readyz")).Status != HttpStatusCode.OK)
        {
            // Reached only after a reply other than 200, so the loop ends at the first success and
            // otherwise fails after 30 seconds.
            Assert.True(bound.Elapsed < TimeSpan.FromSeconds(30), "not ready again within 30 s of the database's return");
        }
    }

    [Fact]
    public async Task A_stop_lets_the_request_in_flight_finish_and_refuses_new_connections()
    {
        await using var registry = await GracefulStop.StartRegistryAsync();
        // Not declared with "await using", because disposing the server is the very stop under
        // test and is begun in the callback below.
        var server = await StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = temp.File("data"),
            RegistryAddress = registry.At(GracefulStop.RegistryPath),
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        Task? stopping = null;

        await GracefulStop.AssertAsync(server.BaseAddress, registry, () =>
        {
            // The disposal is started but not awaited, so the callback returns while the server is
            // still stopping. Waiting here would leave no chance to look at the server during the
            // stop.
            stopping = server.DisposeAsync().AsTask();
            return Task.CompletedTask;
        });

        // Set by the callback by now. The wait surfaces any error from the stop and fails if it
        // takes over 30 seconds.
        await stopping!.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task The_program_stops_gracefully_on_SIGTERM_and_exits_0()
    {
        await using var registry = await GracefulStop.StartRegistryAsync();
        await using var server = await ServerProcess.StartAsync(Start("--urls", "http://127.0.0.1:0", "--data-dir", temp.File("data"),
            $"--Server:RegistryAddress={registry.At(GracefulStop.RegistryPath)}"));

        await GracefulStop.AssertAsync(server.BaseAddress, registry, server.TerminateAsync);

        // Exit code 0 means the program handled the signal itself; one killed by SIGTERM would
        // report 143 (128 + 15).
        Assert.Equal(0, await server.WaitForExitAsync(TimeSpan.FromSeconds(30)));
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    public async Task The_program_answers_version_and_help_without_starting(string question)
    {
        var data = temp.File("data");

        // The data directory is named but not created beforehand, so its absence at the end proves
        // that the program answered without setting up a store.
        var (code, output, errors) = await ChildProcess.RunAsync(Start(question, "--data-dir", data), TimeSpan.FromMinutes(1));

        Assert.True(code == 0, errors);
        Assert.StartsWith($"tallora-store-server {Repository.Version}", output);
        if (question == "--help")
        {
            foreach (var name in (string[])["--urls", "--data-dir", "--database", "Smtp:Host", "RateLimits:SignInPerMinute", "/healthz", "/readyz", "SIGTERM"])
                Assert.Contains(name, output);
        }
        Assert.False(Directory.Exists(data), "asking for the version or help created the data directory");
    }

    /// <summary>
    /// Builds the command "dotnet", the server's DLL, then the given arguments. ArgumentList passes
    /// each one whole, so paths with spaces need no quoting.
    /// </summary>
    private ProcessStartInfo Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { Program } };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // The child never sees the developer's home or settings.
        start.Environment["HOME"] = temp.Path;
        start.Environment["DOTNET_CLI_HOME"] = temp.Path;
        // Variables with this prefix could change the child's settings. ToList copies the keys
        // first, so nothing is removed from a collection while it is being enumerated.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        return start;
    }
}

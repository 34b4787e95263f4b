/*
 * Opens raw sockets from several loopback addresses and checks which ones the server keeps, closes
 * or leaves waiting. One test runs the server as a child process with a small descriptor limit,
 * because such a limit applies to a whole process; the others host it in-process with small limits
 * of their own. OpenIdleAsync makes the connections, StillOpen counts those the server has not
 * closed, and CheckAsync shows whether another client is still served. The server closes
 * connections in its own time, so WaitUntilAsync polls for the expected state.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Tallora.StoreServer.Hosting;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Server;

/// <summary>
/// Connections a client can make the server hold: a share per client address, a total below the descriptor limit, and
/// timeouts for idle connections and slow headers. Many idle connections from one client lock no one else out, and
/// nothing makes the process abort.
/// </summary>
public sealed partial class ConnectionLimitTests
{
    private static readonly IPAddress Victim = IPAddress.Parse("127.0.0.3");

    [SkippableFact]
    public async Task One_client_holding_more_idle_connections_than_the_server_has_descriptors_locks_no_one_out()
    {
        // prlimit is a Linux tool that starts a program under given resource limits; without it
        // the child cannot be started.
        Skip.If(!File.Exists("/usr/bin/prlimit"), "prlimit is not installed");
        using var folder = new TempFolder();
        using var server = await LimitedServer.StartAsync(folder, descriptors: 512);
        // 700 is above the 512 descriptors, so a server that kept every connection would run out
        // of them.
        var attacker = await OpenIdleAsync(server.Endpoint, IPAddress.Parse("127.0.0.2"), 700);
        try
        {
            // Everyone else is served at once, though the one client opened more connections than there are descriptors.
            Assert.Equal("true", await CheckAsync(server.Address));

            // Of its 700, the server holds its share (128) and closed the rest.
            await WaitUntilAsync(() => StillOpen(attacker) <= 128, "the connections over the share to be closed");
            Assert.False(server.Process.HasExited, server.Errors);

            // Clients on more addresses, past the whole server's total (192 with 512 descriptors): it accepts no more than
            // that, holds on, and serves again once they let go.
            var crowd = new List<Socket>();
            // Four addresses with 64 connections each make 256, past the total of 192, while each
            // address stays under its share of 128. It is therefore the total that is tested here,
            // not the share.
            for (var host = 10; host < 14; host++)
                crowd.AddRange(await OpenIdleAsync(server.Endpoint, IPAddress.Parse($"127.0.0.{host}"), 64));
            Assert.False(server.Process.HasExited, server.Errors);
            crowd.ForEach(s => s.Dispose());
            attacker.ForEach(s => s.Dispose());
            // Closed sockets are noticed only after a moment, and a request may fail until then.
            // TryCheckAsync turns such a failure into null, so the loop tries again.
            await WaitUntilAsync(async () => await TryCheckAsync(server.Address) == "true", "the server to serve again");
            Assert.False(server.Process.HasExited, server.Errors);
            Assert.DoesNotContain("Out of memory", server.Errors, StringComparison.Ordinal);
        }
        finally
        {
            // Also reached when an assertion fails midway. Disposing a socket a second time does
            // nothing.
            attacker.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public async Task A_client_address_holds_its_share_and_past_the_total_a_connection_waits_for_a_place()
    {
        using var folder = new TempFolder();
        await using var server = await StartAsync(folder, new ConnectionLimitOptions { MaxConnections = 6, MaxConnectionsPerAddress = 3 });
        var endpoint = new IPEndPoint(IPAddress.Loopback, server.BaseAddress.Port);

        // Five are opened against a share of three, so two must be closed. The three that stay
        // fill half of the six places.
        var one = await OpenIdleAsync(endpoint, IPAddress.Parse("127.0.0.2"), 5);
        await WaitUntilAsync(() => StillOpen(one) == 3, "the share of one address");
        // Three more from a second address fit its share exactly and fill the server: 3 + 3 = 6.
        var two = await OpenIdleAsync(endpoint, IPAddress.Parse("127.0.0.4"), 3);
        Assert.Equal(3, StillOpen(two));

        // The server holds six: a seventh is not accepted (it waits in the backlog) until one of them goes.
        var waiting = CheckAsync(server.BaseAddress);
        Assert.False(waiting.IsCompleted, "a seventh connection was served");
        // The waiting request comes from a third address with an unused share, so only the total
        // holds it back, and freeing one place is enough to let it through.
        two[0].Dispose();
        Assert.Equal("true", await waiting);
        one.Concat(two).ToList().ForEach(s => s.Dispose());
    }

    [Fact]
    public async Task Idle_connections_and_slow_headers_are_closed_after_their_timeouts()
    {
        using var folder = new TempFolder();
        await using var server = await StartAsync(folder, new ConnectionLimitOptions
        {
            KeepAliveTimeout = TimeSpan.FromMilliseconds(500),
            RequestHeadersTimeout = TimeSpan.FromMilliseconds(500),
        });
        var endpoint = new IPEndPoint(IPAddress.Loopback, server.BaseAddress.Port);

        // The three sockets stand for three states: nothing sent at all, a full request followed
        // by silence, and headers that never end because the closing blank line is missing.
        var silent = await OpenIdleAsync(endpoint, IPAddress.Loopback, 1);
        var afterRequest = await OpenIdleAsync(endpoint, IPAddress.Loopback, 1);
        // Content-Length must match the body: "identity_id=" is 12 bytes and the number 11,
        // together 23. If it were larger, the server would wait for the rest instead of answering.
        await afterRequest[0].SendAsync(Encoding.ASCII.GetBytes("POST /Tallora/tk.php HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 23\r\n\r\nidentity_id=10000000146"));
        var slow = await OpenIdleAsync(endpoint, IPAddress.Loopback, 1);
        await slow[0].SendAsync(Encoding.ASCII.GetBytes("GET /Tallora/shop.html HTTP/1.1\r\nHost: x\r\n"));

        Assert.StartsWith("HTTP/1.1 200", await ReadUntilClosedAsync(afterRequest[0]));
        Assert.Equal("", await ReadUntilClosedAsync(silent[0]));
        // Whether the server closes silently or sends an error first is left open; it just must
        // not answer the unfinished request with a 200.
        Assert.DoesNotContain("200", await ReadUntilClosedAsync(slow[0]));
    }

    private static Task<RunningStoreServer> StartAsync(TempFolder folder, ConnectionLimitOptions limits) =>
        StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = folder.File("data"),
            Connections = limits,
            ConfigureLogging = logging => logging.ClearProviders(),
        });

    /// <summary>
    /// Makes one request with a new client, so it needs a new connection and a place on the server.
    /// The callers expect "true" for this identity number. Without a reply in 20 seconds it throws
    /// a TimeoutException.
    /// </summary>
    private static async Task<string> CheckAsync(Uri server, IPAddress? from = null)
    {
        using var client = new StoreClient(server, from ?? Victim);
        var reply = await client.PostAsync("Tallora/tk.php", ("identity_id", "10000000146")).WaitAsync(TimeSpan.FromSeconds(20));
        return reply.Body;
    }

    /// <summary>
    /// Returns null only when the connection or the request fails. A TimeoutException from
    /// CheckAsync still gets through and ends the test.
    /// </summary>
    private static async Task<string?> TryCheckAsync(Uri server)
    {
        try
        {
            return await CheckAsync(server);
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }

    // Connects from the given loopback address; connections the server closes at once still count as made.
    private static async Task<List<Socket>> OpenIdleAsync(IPEndPoint server, IPAddress from, int count)
    {
        // Up to 32 connections are made at once, so the collection must be thread-safe. The order
        // of the sockets means nothing.
        var sockets = new ConcurrentBag<Socket>();
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (_, _) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Binding fixes the source address the server sees and counts by; port 0 lets the
            // system choose a free port.
            socket.Bind(new IPEndPoint(from, 0));
            // A full backlog can leave a connect hanging, so each attempt gets 10 seconds. Failed
            // attempts are disposed and left out, so the list may be shorter than count.
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await socket.ConnectAsync(server, bound.Token);
                sockets.Add(socket);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                socket.Dispose();
            }
        });
        return [.. sockets];
    }

    // A socket the server closed (or reset) reads as ready with nothing to read.
    private static int StillOpen(IEnumerable<Socket> sockets) => sockets.Count(s =>
    {
        try
        {
            // Poll with 0 returns at once and reads nothing. A socket holding unread data has
            // Available above 0 and counts as open.
            return !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    });

    /// <summary>
    /// Collects what the server sends until it closes the connection. If it has not closed within
    /// 20 seconds, the cancellation is not caught here and fails the test, and that is how the
    /// timeouts are proved.
    /// </summary>
    private static async Task<string> ReadUntilClosedAsync(Socket socket)
    {
        var received = new StringBuilder();
        var buffer = new byte[4096];
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            int read;
            while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None, bound.Token)) > 0)
                received.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        catch (SocketException)
        {
            // A reset ends it as well as a close.
        }

        return received.ToString();
    }

    private static Task WaitUntilAsync(Func<bool> condition, string what) => WaitUntilAsync(() => Task.FromResult(condition()), what);

    /// <summary>
    /// Tests the condition before the deadline, so it runs at least once. The 30 seconds are looked
    /// at only between calls, so a slow condition can overrun them.
    /// </summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"timed out waiting for {what}");
            await Task.Yield();
        }
    }

    /// <summary>The standalone server as a child process under a descriptor limit, on a port it picks and logs.</summary>
    private sealed partial class LimitedServer : IDisposable
    {
        /// <summary>
        /// Filled by the callback that reads the child's error stream while the test reads it,
        /// hence a concurrent queue.
        /// </summary>
        private readonly ConcurrentQueue<string> errors = new();

        private LimitedServer(Process process)
        {
            Process = process;
        }

        public Process Process { get; }

        /// <summary>
        /// Null until StartAsync has seen the logged address; Endpoint depends on it too.
        /// </summary>
        public Uri Address { get; private set; } = null!;

        public IPEndPoint Endpoint => new(IPAddress.Loopback, Address.Port);

        public string Errors => string.Join("\n", errors);

        public static async Task<LimitedServer> StartAsync(TempFolder folder, int descriptors)
        {
            var start = new ProcessStartInfo("prlimit")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The soft and hard limits are equal, so the process cannot raise its own. prlimit
            // replaces itself with the command it runs, so Process is the server and HasExited
            // speaks of the server.
            foreach (var arg in (string[])[$"--nofile={descriptors}:{descriptors}", "dotnet", Path.Combine(AppContext.BaseDirectory, "Tallora.StoreServer.dll"),
                "--urls", "http://127.0.0.1:0", "--data-dir", folder.File("data")])
                start.ArgumentList.Add(arg);
            start.Environment["HOME"] = folder.Path;
            start.Environment["DOTNET_CLI_HOME"] = folder.Path;
            foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
                start.Environment.Remove(key);

            var server = new LimitedServer(Process.Start(start)!);
            // Continuations run asynchronously so that the code awaiting the address does not run
            // inside the output callback and hold up later lines.
            var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
            server.Process.ErrorDataReceived += (_, e) =>
            {
                // A null line marks the end of the stream.
                if (e.Data is null) return;
                server.errors.Enqueue(e.Data);
                if (ListeningLine().Match(e.Data) is { Success: true } match) listening.TrySetResult(new Uri(match.Groups[1].Value));
            };
            // Standard output is read and thrown away: it is redirected, and a child whose pipe
            // fills up would block on its next write.
            server.Process.OutputDataReceived += (_, _) => { };
            server.Process.BeginErrorReadLine();
            server.Process.BeginOutputReadLine();
            try
            {
                server.Address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            }
            catch (TimeoutException)
            {
                server.Dispose();
                throw new TimeoutException("The server did not report its address within 60 s: " + server.Errors);
            }

            return server;
        }

        /// <summary>
        /// Waits for the exit after the kill, because the caller deletes the data folder next and
        /// the server should no longer be using it.
        /// </summary>
        public void Dispose()
        {
            try
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit(TimeSpan.FromSeconds(30));
            }
            catch (InvalidOperationException)
            {
                // It had exited already.
            }

            Process.Dispose();
        }

        [GeneratedRegex(@"listening on (http://[^/\s]+/)")]
        private static partial Regex ListeningLine();
    }
}

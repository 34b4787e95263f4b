using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tallora.TestSupport;

/// <summary>
/// HAProxy (the system's package) in front of store server instances, started for one test or run with a configuration
/// of its own in a temp folder: one loopback port for clients, round robin over the instances, each checked on
/// "/readyz" and taken out while that does not answer 200. It adds X-Forwarded-For (so the instances must list
/// 127.0.0.1 in Server:TrustedProxies) and names the instance behind every reply, its own errors included, in
/// <see cref="ServedByHeader"/>. Disposing stops it and removes the folder.
/// </summary>
public sealed class LoadBalancer : IAsyncDisposable
{
    /// <summary>The reply header naming the instance that answered ("i0", "i1", …), or "&lt;NOSRV&gt;" when none could.</summary>
    public const string ServedByHeader = "X-Served-By";

    /// <summary>A request header whose value, with <c>logRequests</c> on, <see cref="RoutedRequests"/> reports the instance of.</summary>
    public const string RequestIdHeader = "X-Request-Id";

    private const string Backend = "instances";
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private readonly Process process;
    private readonly string folder;
    private readonly StringBuilder output = new();

    private LoadBalancer(Process process, string folder, Uri address)
    {
        this.process = process;
        this.folder = folder;
        BaseAddress = address;
    }

    /// <summary>Why HAProxy cannot run here, or null when it can.</summary>
    public static string? SkipReason { get; } = FindProgram() is null ? "haproxy is not installed (the Debian package haproxy)" : null;

    /// <summary>HAProxy's process id.</summary>
    public int ProcessId => process.Id;

    /// <summary>Where clients send their requests, with a trailing slash.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The name HAProxy gives the instance at <paramref name="index"/>, as <see cref="ServedByHeader"/> carries it.</summary>
    public static string InstanceName(int index) => "i" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts HAProxy in front of <paramref name="instances"/> and waits, within 30 s, until every one is in service.
    /// <paramref name="checkInterval"/> is how often each instance's "/readyz" is asked; one failed check takes it out
    /// and one good one puts it back. With <paramref name="cores"/> (a taskset list) it runs there, one thread per core.
    /// With <paramref name="logRequests"/>, HAProxy logs where it sent each request (see <see cref="RoutedRequests"/>).
    /// </summary>
    public static async Task<LoadBalancer> StartAsync(IReadOnlyList<Uri> instances, TimeSpan? checkInterval = null, string? cores = null, bool logRequests = false)
    {
        var program = FindProgram() ?? throw new InvalidOperationException(SkipReason);
        var interval = (int)(checkInterval ?? TimeSpan.FromMilliseconds(100)).TotalMilliseconds;
        var folder = Path.Combine(Path.GetTempPath(), "tallora-haproxy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The port is free when asked for, and may be taken by the time HAProxy binds it: then try another.
            for (var attempt = 1; ; attempt++)
            {
                var address = FreePort.ClosedAddress();
                var config = Path.Combine(folder, "haproxy.cfg");
                await File.WriteAllTextAsync(config, Configuration(folder, address.Port, instances, interval, Threads(cores), logRequests));
                var balancer = Start(program, config, folder, address, cores);
                try
                {
                    await balancer.WaitUntilAsync(states => states.Count == instances.Count && states.All(s => s.InService), "every instance in service");
                    return balancer;
                }
                catch (InvalidOperationException) when (attempt < 3 && balancer.process.HasExited && balancer.Output.Contains("cannot bind", StringComparison.OrdinalIgnoreCase))
                {
                    await balancer.StopAsync(removeFolder: false);
                }
            }
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>What HAProxy printed so far.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Each instance as HAProxy sees it now, in the order given at the start.</summary>
    public async Task<IReadOnlyList<InstanceState>> StatesAsync()
    {
        var csv = await CommandAsync("show stat");
        var header = csv.Split('\n')[0].TrimStart('#', ' ').Split(',');
        int Column(string name) => Array.IndexOf(header, name);
        int proxy = Column("pxname"), server = Column("svname"), status = Column("status"), current = Column("scur"), total = Column("stot");
        return [.. csv.Split('\n').Skip(1).Select(line => line.Split(','))
            .Where(f => f.Length > status && f[proxy] == Backend && f[server] is not ("BACKEND" or "FRONTEND"))
            .Select(f => new InstanceState(f[server], f[status], Number(f[current]), Number(f[total])))
            .OrderBy(s => Number(s.Name[1..]))];
    }

    /// <summary>Polls <see cref="StatesAsync"/> until <paramref name="condition"/> holds; fails after 30 s naming <paramref name="what"/>.</summary>
    public async Task WaitUntilAsync(Func<IReadOnlyList<InstanceState>, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        IReadOnlyList<InstanceState> states = [];
        while (true)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"haproxy exited ({process.ExitCode}) while waiting for {what}: {Output}");
            }

            try
            {
                states = await StatesAsync();
                if (condition(states))
                {
                    return;
                }
            }
            catch (SocketException)
            {
                // The admin socket is not there yet.
            }

            if (clock.Elapsed > Bound)
            {
                throw new InvalidOperationException($"HAProxy never saw {what}: {string.Join(", ", states)}. {Output}");
            }

            await Task.Delay(20);
        }
    }

    /// <summary>
    /// With request logging on: for each request that carried <see cref="RequestIdHeader"/> and has ended, the instance
    /// HAProxy sent it to ("&lt;NOSRV&gt;" when none), whether or not a reply came back.
    /// </summary>
    public IReadOnlyDictionary<string, string> RoutedRequests()
    {
        var routed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in Output.Split('\n'))
        {
            if (line.StartsWith("routed ", StringComparison.Ordinal) && line.Split(' ') is [_, var id, var server, ..] && id != "-")
            {
                routed[id] = server;
            }
        }

        return routed;
    }

    /// <summary>Points the instance at <paramref name="index"/> to a new address (one restarted on another port).</summary>
    public async Task MoveInstanceAsync(int index, Uri address)
    {
        var reply = await CommandAsync($"set server {Backend}/{InstanceName(index)} addr {address.Host} port {address.Port}");
        if (!reply.Contains("changed", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"HAProxy did not move {InstanceName(index)}: {reply}");
        }
    }

    /// <summary>Stops HAProxy and removes its folder.</summary>
    public ValueTask DisposeAsync() => StopAsync(removeFolder: true);

    private async ValueTask StopAsync(bool removeFolder)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }

        process.Dispose();
        if (removeFolder)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    private static LoadBalancer Start(string program, string config, string folder, Uri address, string? cores)
    {
        var start = new ProcessStartInfo(cores is null ? program : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (cores is not null)
        {
            foreach (var arg in (string[])["-c", cores, program])
            {
                start.ArgumentList.Add(arg);
            }
        }

        // -db: stay in the foreground, as a child of this process, so it dies with it.
        foreach (var arg in (string[])["-db", "-f", config])
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("haproxy did not start.");
        var balancer = new LoadBalancer(process, folder, address);
        process.OutputDataReceived += (_, line) => balancer.Append(line.Data);
        process.ErrorDataReceived += (_, line) => balancer.Append(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return balancer;
    }

    // Connection failures (an instance killed, or not yet out of rotation) are retried on another instance; a request
    // that reached an instance is never sent twice. The 503 of a draining instance takes it out at its next check.
    private static string Configuration(string folder, int port, IReadOnlyList<Uri> instances, int intervalMs, int threads, bool logRequests)
    {

        var config = new StringBuilder($"""
            global
                maxconn 8192
                nbthread {threads}
                stats socket {Path.Combine(folder, "admin.sock")} mode 600 level admin
            {(logRequests ? "    log stderr format raw local0" : "")}

            defaults
                mode http
                option forwardfor
                option redispatch 1
                retries 3
                timeout connect 2s
                timeout client 60s
                timeout server 60s
                timeout check 2s

            frontend store
                bind 127.0.0.1:{port}
            {(logRequests ? $"    log global\n    http-request capture req.hdr({RequestIdHeader}) len 40\n    log-format \"routed %[capture.req.hdr(0)] %s %ST %ts\"" : "")}
                # The instances' metrics are for the operator's scraper, which asks each instance itself.
                http-request deny deny_status 404 if {"{"} path /metrics {"}"}
                http-after-response set-header {ServedByHeader} %s
                default_backend {Backend}

            backend {Backend}
                balance leastconn
                option httpchk GET /readyz
                http-check expect status 200
                default-server check inter {intervalMs} fastinter {intervalMs} downinter {intervalMs} fall 1 rise 1

            """);
        for (var i = 0; i < instances.Count; i++)
        {
            config.Append(CultureInfo.InvariantCulture, $"    server {InstanceName(i)} {instances[i].Host}:{instances[i].Port}\n");
        }

        return config.ToString();
    }

    private async Task<string> CommandAsync(string command)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        await socket.ConnectAsync(new UnixDomainSocketEndPoint(Path.Combine(folder, "admin.sock")));
        await socket.SendAsync(Encoding.ASCII.GetBytes(command + "\n"));
        var reply = new StringBuilder();
        var buffer = new byte[8192];
        int read;
        while ((read = await socket.ReceiveAsync(buffer)) > 0)
        {
            reply.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        return reply.ToString();
    }

    private void Append(string? line)
    {
        if (line is not null)
        {
            lock (output) output.AppendLine(line);
        }
    }

    private static int Threads(string? cores) =>
        cores is null ? 2 : cores.Split(',').Sum(part => part.Split('-') is [var from, var to] ? int.Parse(to, CultureInfo.InvariantCulture) - int.Parse(from, CultureInfo.InvariantCulture) + 1 : 1);

    private static int Number(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static string? FindProgram() =>
        ((string[])["/usr/sbin/haproxy", "/usr/local/sbin/haproxy", "/usr/bin/haproxy"]).FirstOrDefault(File.Exists);
}

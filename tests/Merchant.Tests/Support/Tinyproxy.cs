using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tallora.Merchant.Tests.Support;

/// <summary>
/// A real tinyproxy (Debian package tinyproxy-bin, installed by .ci/run) on 127.0.0.1 and a free port,
/// with a configuration generated in its own temp folder, in the foreground as a child of the test.
/// </summary>
public sealed class Tinyproxy : IDisposable
{
    private const string Program = "/usr/bin/tinyproxy";
    private readonly Process _process;
    private readonly DirectoryInfo _folder;

    private Tinyproxy(Process process, DirectoryInfo folder, int port)
    {
        _process = process;
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    public string LogFile => Path.Combine(_folder.FullName, "tinyproxy.log");

    /// <summary>The proxy's log so far.</summary>
    public string ReadLog() => File.Exists(LogFile) ? File.ReadAllText(LogFile) : "";

    /// <summary>Starts the proxy; <paramref name="connectPorts"/> limits CONNECT to those ports (all when empty).</summary>
    public static Tinyproxy Start(params int[] connectPorts)
    {
        if (!File.Exists(Program))
            throw new InvalidOperationException("tinyproxy is not installed (Debian package tinyproxy-bin; .ci/run installs it).");

        // The free port is found by binding port 0 and letting it go; should another process take it
        // first, the proxy exits and the next port is tried.
        for (int attempt = 0; ; attempt++)
        {
            var folder = Directory.CreateTempSubdirectory("tallora-tinyproxy-");
            int port = FreePort();
            var config = Path.Combine(folder.FullName, "tinyproxy.conf");
            File.WriteAllLines(config,
            [
                $"Port {port}",
                "Listen 127.0.0.1",
                "Timeout 30",
                $"LogFile \"{Path.Combine(folder.FullName, "tinyproxy.log")}\"",
                "LogLevel Info",
                "MaxClients 16",
                "Allow 127.0.0.1",
                .. connectPorts.Select(p => $"ConnectPort {p}"),
            ]);
            var start = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-d", "-c", config }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var proxy = new Tinyproxy(process, folder, port);
            if (proxy.WaitUntilListening()) return proxy;
            proxy.Dispose();
            if (attempt == 3) throw new InvalidOperationException("tinyproxy did not start listening: " + proxy.ReadLog());
        }
    }

    // Waits, bounded in time, for the proxy's own word that it listens; stops early when the process
    // has exited. A connection attempt alone is not enough: another process that took the port would
    // answer it, and the test would talk to that one instead of the proxy.
    private bool WaitUntilListening()
    {
        var bound = Stopwatch.StartNew();
        while (bound.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (_process.HasExited) return false;
            if (ReadLogShared().Contains("Accepting connections.", StringComparison.Ordinal)) return true;
            _process.WaitForExit(20);
        }
        return false;
    }

    // The proxy still has its log open for writing.
    private string ReadLogShared()
    {
        try
        {
            using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        try { _folder.Delete(true); } catch (IOException) { }
    }
}

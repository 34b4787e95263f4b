using System.Net;
using System.Net.Sockets;

namespace Tallora.TestSupport;

/// <summary>Loopback ports for tests: taken from the system, never fixed numbers.</summary>
public static class FreePort
{
    /// <summary>
    /// A loopback address on which nothing listens: a port the system handed out a moment ago
    /// and that has been let go again.
    /// </summary>
    public static Uri ClosedAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }
}

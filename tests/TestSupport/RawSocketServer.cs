using System.Net;
using System.Net.Sockets;

namespace Tallora.TestSupport;

/// <summary>
/// A raw TCP listener on 127.0.0.1 and a free port with one accept loop: each accepted connection is
/// numbered in arrival order and served on its own, and closed once served. The fault servers build on it.
/// </summary>
public abstract class RawSocketServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _connections;

    /// <summary>Takes a free port and starts listening; connections wait in the backlog until <see cref="StartAccepting"/>.</summary>
    protected RawSocketServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Stopping = _stop.Token;
    }

    /// <summary>The port listened on (also once listening has stopped).</summary>
    public int Port { get; }

    /// <summary>How many connections were accepted so far.</summary>
    protected int Accepted => Volatile.Read(ref _connections);

    /// <summary>Cancelled when the server is disposed.</summary>
    protected CancellationToken Stopping { get; }

    /// <inheritdoc />
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    /// <summary>Starts the accept loop; called once the subclass is ready to serve.</summary>
    protected void StartAccepting() => _ = AcceptAsync();

    /// <summary>Stops listening: from now on a connection is refused. Connections being served go on.</summary>
    protected void StopListening() => _listener.Stop();

    /// <summary>Serves one connection; <paramref name="number"/> counts from 0. The socket is closed afterwards unless already.</summary>
    protected abstract Task ServeAsync(Socket socket, int number, CancellationToken stopping);

    /// <summary>Closes the connection with a reset (SO_LINGER 0) instead of an orderly close.</summary>
    protected static void Reset(Socket socket)
    {
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    private async Task AcceptAsync()
    {
        var stopping = Stopping;
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await _listener.AcceptSocketAsync(stopping); }
            // Disposed, or no longer listening.
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            int number = Interlocked.Increment(ref _connections) - 1;
            _ = ServeThenCloseAsync(socket, number, stopping);
        }
    }

    private async Task ServeThenCloseAsync(Socket socket, int number, CancellationToken stopping)
    {
        try
        {
            await ServeAsync(socket, number, stopping);
        }
        finally
        {
            socket.Close();
        }
    }
}

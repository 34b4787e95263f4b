/*
 * Listens on a TCP port and hands each accepted connection to the SMTP engine as a GuardedPipe,
 * counting open connections per client address in a shared dictionary. GetPipeAsync takes a slot
 * with TryTake before it builds the pipe, and the pipe calls Release when it is disposed, so a
 * slot lasts as long as its pipe. A connection over the limit is refused in the background while
 * the loop waits for the next one.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using SmtpServer;
using SmtpServer.IO;
using SmtpServer.Net;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// Accepts the submission service's connections. A client address that already holds as many connections as allowed
/// gets 421 on a further one, which is closed at once, so one client cannot take every session.
/// </summary>
internal sealed class GuardedEndpointListener : IEndpointListener
{
    private static readonly byte[] TooMany = Encoding.ASCII.GetBytes("421 4.7.0 Too many connections from your address\r\n");

    private readonly TcpListener listener;
    private readonly SubmissionOptions limits;
    private readonly Dictionary<IPAddress, int> held = [];

    /// <summary>
    /// The socket is bound and listening before the callback runs, so a requested port of 0 is
    /// reported as the port the system chose.
    /// </summary>
    public GuardedEndpointListener(IPEndPoint endpoint, SubmissionOptions limits, Action<int> started)
    {
        this.limits = limits;
        listener = new TcpListener(endpoint);
        listener.Start();
        started(((IPEndPoint)listener.LocalEndpoint).Port);
    }

    public async Task<ISecurableDuplexPipe> GetPipeAsync(ISessionContext context, CancellationToken cancellationToken)
    {
        while (true)
        {
            var socket = await listener.AcceptSocketAsync(cancellationToken);
            IPEndPoint remote;
            try
            {
                remote = (IPEndPoint)socket.RemoteEndPoint!;
            }
            catch (SocketException)
            {
                // Reset before it could be looked at.
                socket.Dispose();
                continue;
            }

            // An IPv4 client of a dual-mode socket shows up as ::ffff:a.b.c.d; unmapped, both
            // forms count under one key.
            var address = remote.Address.IsIPv4MappedToIPv6 ? remote.Address.MapToIPv4() : remote.Address;
            if (!TryTake(address))
            {
                // Not awaited, so a client slow to take its refusal cannot hold up the accept
                // loop; RefuseAsync disposes the socket itself.
                _ = RefuseAsync(socket);
                continue;
            }

            context.Properties[EndpointListener.LocalEndPointKey] = socket.LocalEndPoint!;
            context.Properties[EndpointListener.RemoteEndPointKey] = remote;
            return new GuardedPipe(new NetworkStream(socket, ownsSocket: true), limits.MaxCommandLineOctets, () => Release(address));
        }
    }

    public void Dispose() => listener.Stop();

    private static async Task RefuseAsync(Socket socket)
    {
        using (socket)
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await socket.SendAsync(TooMany, SocketFlags.None, timeout.Token);
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // It went away first; closing is all that was left.
            }
        }
    }

    /// <summary>
    /// Check and increment share one lock because pipes may be released on other threads meanwhile.
    /// With a limit of 2, counts 0 and 1 pass and 2 is refused.
    /// </summary>
    private bool TryTake(IPAddress address)
    {
        lock (held)
        {
            var count = held.GetValueOrDefault(address);
            if (count >= limits.MaxConnectionsPerAddress)
            {
                return false;
            }

            held[address] = count + 1;
            return true;
        }
    }

    private void Release(IPAddress address)
    {
        lock (held)
        {
            if (held.TryGetValue(address, out var count) && count > 1)
            {
                held[address] = count - 1;
            }
            else
            {
                // The last connection removes the entry, so the dictionary does not keep addresses
                // that have left.
                held.Remove(address);
            }
        }
    }
}

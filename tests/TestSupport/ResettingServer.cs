using System.Net.Sockets;
using System.Text;

namespace Tallora.TestSupport;

/// <summary>
/// A raw TCP server on 127.0.0.1 and a free port that resets every connection (SO_LINGER 0, so the
/// close sends RST) at the points it is given, one connection after another, round and round.
/// </summary>
public sealed class ResettingServer : RawSocketServer
{
    private readonly ResetPoint[] _points;

    /// <summary>Starts listening; connection number i is reset at <paramref name="points"/>[i % length].</summary>
    public ResettingServer(params ResetPoint[] points)
    {
        if (points.Length == 0) throw new ArgumentException("At least one reset point is needed.", nameof(points));
        _points = points;
        Address = new Uri($"http://127.0.0.1:{Port}/");
        StartAccepting();
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri Address { get; }

    /// <summary>How many connections were accepted so far.</summary>
    public int Connections => Accepted;

    /// <inheritdoc />
    protected override async Task ServeAsync(Socket socket, int number, CancellationToken stopping)
    {
        var point = _points[number % _points.Length];
        try
        {
            // The close that follows serving sends RST.
            socket.LingerState = new LingerOption(true, 0);
            if (point != ResetPoint.OnAccept) await ReadRequestAsync(socket, stopping);
            var reply = point switch
            {
                ResetPoint.InHeaders => "HTTP/1.1 200 OK\r\nContent-Ty",
                ResetPoint.InBody => "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 100\r\n\r\ntrue trunc",
                _ => "",
            };
            if (reply.Length > 0) await socket.SendAsync(Encoding.ASCII.GetBytes(reply), SocketFlags.None, stopping);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went first; the reset at the close is all that is left to do.
        }
    }

    // Reads the request head and as much body as Content-Length announces, within 1 MB.
    private static async Task ReadRequestAsync(Socket socket, CancellationToken stopping)
    {
        var received = new List<byte>();
        var buffer = new byte[8192];
        int headEnd = -1;
        int bodyLength = 0;
        while (received.Count < (1 << 20))
        {
            if (headEnd >= 0 && received.Count >= headEnd + bodyLength) return;
            int read = await socket.ReceiveAsync(buffer, SocketFlags.None, stopping);
            if (read == 0) return;
            received.AddRange(buffer.AsSpan(0, read).ToArray());
            if (headEnd < 0)
            {
                var text = Encoding.ASCII.GetString(received.ToArray());
                int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end < 0) continue;
                headEnd = end + 4;
                foreach (var line in text[..end].Split("\r\n"))
                {
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                        bodyLength = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
    }
}

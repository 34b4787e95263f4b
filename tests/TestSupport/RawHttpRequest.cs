using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Tallora.TestSupport;

/// <summary>A request as a raw-socket test server reads it: the request line's path and the body.</summary>
/// <param name="Method">"GET", "POST", ….</param>
/// <param name="Path">The path without its leading "/" and without the query.</param>
/// <param name="Body">The body as UTF-8 text.</param>
public sealed record RawHttpRequest(string Method, string Path, string Body)
{
    /// <summary>
    /// Reads the request head and as much body as Content-Length announces, within 1 MB; null when the
    /// peer closed before a whole head arrived.
    /// </summary>
    public static async Task<RawHttpRequest?> ReadAsync(Socket socket, CancellationToken cancellationToken)
    {
        var received = new List<byte>();
        var buffer = new byte[8192];
        int headEnd = -1;
        int bodyLength = 0;
        string head = "";
        while (received.Count < (1 << 20))
        {
            if (headEnd >= 0 && received.Count >= headEnd + bodyLength) break;
            int read = await socket.ReceiveAsync(buffer, SocketFlags.None, cancellationToken);
            if (read == 0) break;
            received.AddRange(buffer.AsSpan(0, read).ToArray());
            if (headEnd >= 0) continue;
            var text = Encoding.ASCII.GetString(received.ToArray());
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            headEnd = end + 4;
            head = text[..end];
            foreach (var line in head.Split("\r\n"))
            {
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    bodyLength = int.Parse(line["Content-Length:".Length..].Trim(), CultureInfo.InvariantCulture);
            }
        }
        if (headEnd < 0) return null;
        var requestLine = head.Split("\r\n")[0].Split(' ');
        var target = requestLine.Length > 1 ? requestLine[1] : "/";
        // A proxy-style absolute target names the path after the authority.
        if (target.StartsWith("http", StringComparison.Ordinal) && Uri.TryCreate(target, UriKind.Absolute, out var absolute)) target = absolute.PathAndQuery;
        int query = target.IndexOf('?');
        var path = (query < 0 ? target : target[..query]).TrimStart('/');
        var body = Encoding.UTF8.GetString(received.ToArray(), headEnd, Math.Min(bodyLength, received.Count - headEnd));
        return new RawHttpRequest(requestLine[0], path, body);
    }
}

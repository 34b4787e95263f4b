/*
 * Accepts connections in a background loop that starts with the constructor and runs until
 * disposal, serving each connection in its own task. Such a task does the TLS handshake if there
 * is a certificate, reads one request, records it, and sends the current Status and Body. Tests
 * read Requests and Failures while connections may still be in progress, so both lists are guarded
 * by one lock and handed out as copies.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Tallora.Merchant.Tests.Support;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 and a free port, over plain TCP or TLS with a given
/// certificate, that keeps the exact bytes of each request (head and body) and answers every one
/// with the same scripted status and body, closing the connection after it.
/// </summary>
public sealed class RecordingHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<RawRequest> _requests = new();
    private readonly List<string> _failures = new();
    private readonly Task _accepting;

    /// <summary>
    /// Listening starts before this returns, so Port and At work at once. AcceptAsync begins
    /// running inside this call, so it comes last. The server takes ownership of the certificate
    /// and disposes it with itself.
    /// </summary>
    public RecordingHttpServer(X509Certificate2? certificate = null, int status = 200, string body = "")
    {
        _certificate = certificate;
        Status = status;
        Body = body;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    /// <summary>
    /// The listener binds to port 0, so the system picks the port and it is known only after Start.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public int Status { get; set; }
    public string Body { get; set; }

    /// <summary>The address of a path on this server.</summary>
    public Uri At(string path, string host = "127.0.0.1") => new($"{(_certificate is null ? "http" : "https")}://{host}:{Port}/{path}");

    public IReadOnlyList<RawRequest> Requests { get { lock (_requests) return _requests.ToArray(); } }

    /// <summary>Connections that ended before a request was read, such as a refused TLS handshake.</summary>
    public IReadOnlyList<string> Failures { get { lock (_requests) return _failures.ToArray(); } }

    public async ValueTask DisposeAsync()
    {
        // Cancelling ends the pending accept, whose exception is expected below; the token source
        // is disposed only once the loop that uses it has finished.
        await _stop.CancelAsync();
        _listener.Stop();
        try { await _accepting; }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        _stop.Dispose();
        _certificate?.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            // Not awaited, so a slow or stalled connection does not hold up the next one.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                // Handshake, reading and answering share one limit: 20 seconds or the server's
                // stop, whichever comes first.
                using var bound = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                bound.CancelAfter(TimeSpan.FromSeconds(20));
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _certificate }, bound.Token);
                    stream = tls;
                }
                var request = await ReadRequestAsync(stream, bound.Token);
                // Recorded before the answer is sent, so a client that has its reply can already
                // find its request in Requests.
                lock (_requests) _requests.Add(request);
                // Content-Length counts bytes, not characters: "é" is one character but two bytes
                // in UTF-8. Body is read here, so a change made between requests applies to the
                // next answer.
                var body = Encoding.UTF8.GetBytes(Body);
                var head = $"HTTP/1.1 {Status} Status\r\nContent-Type: text/xml; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), bound.Token);
                await stream.WriteAsync(body, bound.Token);
                await stream.FlushAsync(bound.Token);
                await stream.DisposeAsync();
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException or SocketException)
            {
                // A failure while answering lands here too, after the request was recorded, so one
                // connection can appear in both lists.
                lock (_requests) _failures.Add(e.Message);
            }
        }
    }

    private static async Task<RawRequest> ReadRequestAsync(Stream stream, CancellationToken ct)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        // Stays -1 until the blank line is found; a head may arrive spread over several reads.
        int headEnd = -1;
        while (headEnd < 0)
        {
            int n = await stream.ReadAsync(chunk, ct);
            if (n == 0) throw new IOException("The connection closed before the request head ended.");
            buffer.Write(chunk, 0, n);
            // The whole buffer is searched each time, since the four bytes may straddle two reads.
            // GetBuffer returns the backing array, which can be longer than what was written,
            // hence the explicit length.
            headEnd = IndexOf(buffer.GetBuffer(), (int)buffer.Length, "\r\n\r\n"u8);
        }
        var head = Encoding.ASCII.GetString(buffer.GetBuffer(), 0, headEnd);
        var lines = head.Split("\r\n");
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).Select(p => new KeyValuePair<string, string>(p[0], p[1].TrimStart())).ToList();
        // Without a Content-Length header this is 0 and no further body is awaited.
        int length = headers.Where(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Select(h => int.Parse(h.Value)).FirstOrDefault();
        // The 4 is the blank line's length: with headEnd 60 and Content-Length 10, reading goes on
        // until 74 bytes are held. Body bytes that came along with the head already count.
        while (buffer.Length < headEnd + 4 + length)
        {
            int n = await stream.ReadAsync(chunk, ct);
            // A client that closes early leaves a shorter body, which is recorded as it came.
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
        }
        var body = buffer.ToArray().AsSpan(headEnd + 4).ToArray();
        return new RawRequest(lines[0], headers, body);
    }

    private static int IndexOf(byte[] data, int length, ReadOnlySpan<byte> pattern) => data.AsSpan(0, length).IndexOf(pattern);
}

/// <summary>A request as it arrived: the request line, the headers in their order, the body's bytes.</summary>
public sealed record RawRequest(string RequestLine, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>
    /// The first match, ignoring case; null when absent, because the default pair's value is null.
    /// </summary>
    public string? Header(string name) => Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;

    public IReadOnlyList<string> HeaderNames => Headers.Select(h => h.Key).ToArray();

    public string BodyText => Encoding.UTF8.GetString(Body);
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Threading.Channels;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>
/// A minimal SMTP receiver on 127.0.0.1 that records every line it is sent. Without a certificate it offers no
/// STARTTLS (and would take a message in clear); with one it offers STARTTLS, then AUTH, and either refuses every
/// login with 535 or accepts it and every message, handing over its DATA text.
/// </summary>
public sealed class FakeSmtpServer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Channel<string> messages = Channel.CreateUnbounded<string>();
    private readonly ConcurrentQueue<string> lines = new();
    private readonly CancellationTokenSource stop = new();
    private readonly X509Certificate2? certificate;
    private readonly bool refuseLogin;
    private readonly Task accepting;

    public FakeSmtpServer(X509Certificate2? certificate = null, bool refuseLogin = false)
    {
        this.certificate = certificate;
        this.refuseLogin = refuseLogin;
        listener.Start();
        accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Every line received so far, in order, DATA text included.</summary>
    public IReadOnlyList<string> Lines => [.. lines];

    /// <summary>The next received message; fails when none arrives within the bound.</summary>
    public async Task<string> NextMessageAsync()
    {
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        return await messages.Reader.ReadAsync(bound.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        try
        {
            await accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            var client = await listener.AcceptTcpClientAsync(stop.Token);
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                await WriteAsync(stream, "220 localhost test SMTP");
                var secure = false;
                while (true)
                {
                    var reader = new LineReader(stream);
                    if (await SessionAsync(reader, stream, secure) is not { } tls)
                    {
                        return;
                    }

                    await tls.AuthenticateAsServerAsync(certificate!);
                    stream = tls;
                    secure = true;
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
            {
                // The client went away, or the test ended: nothing to serve.
            }
        }
    }

    // Serves commands until the session ends (null) or the client asks for STARTTLS (the stream to shake hands on).
    private async Task<SslStream?> SessionAsync(LineReader reader, Stream stream, bool secure)
    {
        while (await reader.ReadLineAsync(stop.Token) is { } line)
        {
            lines.Enqueue(line);
            var verb = line.Split(' ', 2)[0].ToUpperInvariant();
            switch (verb)
            {
                case "EHLO" or "HELO":
                    // Without a certificate the login is offered in clear, as a careless server would.
                    var offers = !secure && certificate is not null ? "250-STARTTLS" : "250-AUTH PLAIN LOGIN";
                    await WriteAsync(stream, "250-localhost", offers, "250 8BITMIME");
                    break;
                case "STARTTLS" when certificate is not null && !secure:
                    await WriteAsync(stream, "220 go ahead");
                    return new SslStream(stream, leaveInnerStreamOpen: false);
                case "AUTH" when refuseLogin:
                    await WriteAsync(stream, "535 5.7.8 authentication failed");
                    break;
                case "AUTH":
                    await WriteAsync(stream, "235 2.7.0 accepted");
                    break;
                case "DATA":
                    await WriteAsync(stream, "354 go ahead");
                    var data = new StringBuilder();
                    while (await reader.ReadLineAsync(stop.Token) is { } dataLine && dataLine != ".")
                    {
                        lines.Enqueue(dataLine);
                        data.Append(dataLine.StartsWith("..", StringComparison.Ordinal) ? dataLine[1..] : dataLine).Append("\r\n");
                    }

                    await messages.Writer.WriteAsync(data.ToString());
                    await WriteAsync(stream, "250 queued");
                    break;
                case "QUIT":
                    await WriteAsync(stream, "221 bye");
                    return null;
                default:
                    await WriteAsync(stream, "250 OK");
                    break;
            }
        }

        return null;
    }

    private async Task WriteAsync(Stream stream, params string[] replies)
    {
        await stream.WriteAsync(Encoding.UTF8.GetBytes(string.Concat(replies.Select(r => r + "\r\n"))), stop.Token);
        await stream.FlushAsync(stop.Token);
    }

    // Reads CRLF lines a byte at a time, so nothing past the STARTTLS line is taken from the stream before the handshake.
    private sealed class LineReader(Stream stream)
    {
        private readonly byte[] one = new byte[1];

        public async Task<string?> ReadLineAsync(CancellationToken ct)
        {
            var line = new List<byte>();
            while (await stream.ReadAsync(one, ct) == 1)
            {
                if (one[0] == '\n')
                {
                    return Encoding.UTF8.GetString([.. line]).TrimEnd('\r');
                }

                line.Add(one[0]);
            }

            return null;
        }
    }
}

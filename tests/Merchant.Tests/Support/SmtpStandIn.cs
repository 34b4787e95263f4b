/*
 * Plays small SMTP sessions on a loopback socket and keeps what clients send for a test to
 * inspect. The constructor starts one accept loop, which hands each connection to its own
 * ServeAsync task, so several clients can be served at once. Those tasks share the line list,
 * guarded by a lock on the list itself, and the connection counter, changed atomically. The
 * behaviour fixed at construction steers each session's replies. Disposal cancels the token that
 * the accept loop and the session reads watch, then waits for the accept loop alone.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Tallora.Merchant.Tests.Support;

/// <summary>
/// A raw-socket SMTP server on 127.0.0.1 and a free port that misbehaves on purpose, recording every
/// line a client sends: one that offers AUTH but no STARTTLS (and would take a message in clear),
/// one that accepts the connection and never says a word, or one that offers STARTTLS (with the
/// certificate given) and then refuses every login with 535.
/// </summary>
public sealed class SmtpStandIn : IAsyncDisposable
{
    public enum Behaviour { NoStartTls, Stall, RefusesLogin }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _lines = new();
    private readonly Behaviour _behaviour;
    private readonly X509Certificate2? _certificate;
    private readonly Task _accepting;
    private int _connections;

    public SmtpStandIn(Behaviour behaviour, X509Certificate2? certificate = null)
    {
        // Only RefusesLogin reaches the TLS handshake, so the other behaviours may leave the
        // certificate null.
        if (behaviour == Behaviour.RefusesLogin && certificate is null) throw new ArgumentException("A login needs TLS, so a certificate.", nameof(certificate));
        _behaviour = behaviour;
        _certificate = certificate;
        // Binding turns the requested port 0 into a real one, so this precedes the first accept
        // and any read of Port.
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// Counts accepted connections even if nothing was sent; under Stall it is the only trace of a
    /// client, as Lines stays empty.
    /// </summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>Every line received, in order.</summary>
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public async ValueTask DisposeAsync()
    {
        // Cancelling ends a pending accept with an exception, which the await below absorbs as the
        // normal end of the loop.
        await _stop.CancelAsync();
        _listener.Stop();
        try { await _accepting; }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            Interlocked.Increment(ref _connections);
            // Not awaited, so a stalled client cannot keep the next one from being accepted;
            // ServeAsync handles connection errors itself.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                if (_behaviour == Behaviour.Stall)
                {
                    // Reads whatever comes and never answers, until the client gives up or the test ends.
                    var sink = new byte[1024];
                    while (await stream.ReadAsync(sink, _stop.Token) > 0) { }
                    return;
                }

                Stream channel = stream;
                var reader = new StreamReader(channel, Encoding.ASCII);
                var writer = new StreamWriter(channel, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
                await writer.WriteLineAsync("220 standin ESMTP");
                bool data = false, secure = false;
                while (await reader.ReadLineAsync(_stop.Token) is { } line)
                {
                    // Recorded before it is interpreted, so commands, message text and the closing
                    // dot all appear in Lines.
                    lock (_lines) _lines.Add(line);
                    if (data)
                    {
                        // Inside a message only a lone dot has meaning; a body line reading "QUIT"
                        // is text and ends nothing.
                        if (line == ".") { data = false; await writer.WriteLineAsync("250 queued"); }
                        continue;
                    }
                    var verb = line.Split(' ')[0].ToUpperInvariant();
                    switch (verb)
                    {
                        case "EHLO":
                            await writer.WriteLineAsync("250-standin");
                            // RefusesLogin offers AUTH only once the channel is encrypted, whereas
                            // NoStartTls offers it at once. The hyphen after 250 marks a reply
                            // that continues; the last line has a space.
                            if (_behaviour == Behaviour.RefusesLogin && !secure) await writer.WriteLineAsync("250-STARTTLS");
                            else await writer.WriteLineAsync("250-AUTH PLAIN LOGIN");
                            await writer.WriteLineAsync("250 8BITMIME");
                            break;
                        case "STARTTLS" when _behaviour == Behaviour.RefusesLogin && !secure:
                            // This reply must leave in clear text, before the handshake takes over
                            // the socket.
                            await writer.WriteLineAsync("220 go ahead");
                            var tls = new SslStream(stream);
                            await tls.AuthenticateAsServerAsync(_certificate!);
                            (channel, secure) = (tls, true);
                            // The earlier reader and writer wrap the raw socket and would see
                            // ciphertext, so both are rebuilt over TLS.
                            reader = new StreamReader(channel, Encoding.ASCII);
                            writer = new StreamWriter(channel, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
                            break;
                        case "AUTH" when _behaviour == Behaviour.RefusesLogin:
                            // The session stays open after the refusal, so further login attempts
                            // are recorded and refused too.
                            await writer.WriteLineAsync("535 5.7.8 Authentication credentials invalid");
                            break;
                        case "AUTH": await writer.WriteLineAsync("235 ok"); break;
                        case "DATA": data = true; await writer.WriteLineAsync("354 go on"); break;
                        case "QUIT": await writer.WriteLineAsync("221 bye"); return;
                        default: await writer.WriteLineAsync("250 ok"); break;
                    }
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException
                                          or System.Security.Authentication.AuthenticationException)
            {
            }
        }
    }
}

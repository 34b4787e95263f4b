using System.Net.Sockets;
using System.Text;

namespace Tallora.TestSupport;

/// <summary>
/// A raw SMTP listener on 127.0.0.1 and a free port that lets every session down in one way:
/// refused, reset, silent, a refusing or cut-off greeting, an endless greeting, a greeting that is
/// not UTF-8, or a greeting sent one byte every 100 ms. No session ever gets as far as STARTTLS.
/// </summary>
public sealed class SmtpFaultServer : RawSocketServer
{
    private static readonly ResetPoint[] ResetPoints = [ResetPoint.OnAccept, ResetPoint.AfterRequest, ResetPoint.InHeaders, ResetPoint.InBody];

    private readonly FaultKind _fault;

    /// <summary>Starts listening (or, for <see cref="FaultKind.Refuse"/>, takes a port and lets it go).</summary>
    public SmtpFaultServer(FaultKind fault)
    {
        if (fault == FaultKind.Redirect) throw new ArgumentException("SMTP has no redirect.", nameof(fault));
        _fault = fault;
        if (fault == FaultKind.Refuse) StopListening();
        else StartAccepting();
    }

    /// <summary>How many sessions were accepted.</summary>
    public int Sessions => Accepted;

    /// <inheritdoc />
    protected override async Task ServeAsync(Socket socket, int number, CancellationToken token)
    {
        try
        {
            switch (_fault)
            {
                case FaultKind.Reset:
                    var point = ResetPoints[number % ResetPoints.Length];
                    if (point != ResetPoint.OnAccept) await SendAsync(socket, "220 127.0.0.1 ESMTP\r\n", token);
                    if (point is ResetPoint.InHeaders or ResetPoint.InBody) await ReadLineAsync(socket, token);
                    if (point == ResetPoint.InBody) await SendAsync(socket, "250-127.0.0.1\r\n250-SIZE 1000", token);
                    socket.LingerState = new LingerOption(true, 0);
                    break;
                case FaultKind.Stall:
                    await Task.Delay(Timeout.Infinite, token);
                    break;
                case FaultKind.ServerError:
                    await SendAsync(socket, "554 5.3.2 No service here\r\n", token);
                    await ReadLineAsync(socket, token);
                    break;
                case FaultKind.NotFound:
                    await SendAsync(socket, "421 4.3.2 Service not available, closing transmission channel\r\n", token);
                    break;
                case FaultKind.Truncated:
                    await SendAsync(socket, "220 127.0.0.1 ESM", token);
                    socket.Shutdown(SocketShutdown.Send);
                    break;
                case FaultKind.Huge:
                    var line = Encoding.ASCII.GetBytes("220-" + new string('a', 1020) + "\r\n");
                    for (long sent = 0; sent < FaultServer.HugeBytes; sent += line.Length)
                        await socket.SendAsync(line, SocketFlags.None, token);
                    await SendAsync(socket, "220 done\r\n", token);
                    break;
                case FaultKind.InvalidUtf8:
                    await socket.SendAsync(Encoding.ASCII.GetBytes("220 ").Concat(FaultServer.InvalidUtf8Body).Concat(Encoding.ASCII.GetBytes("\r\n")).ToArray(),
                        SocketFlags.None, token);
                    await ReadLineAsync(socket, token);
                    await socket.SendAsync(Encoding.ASCII.GetBytes("250 ").Concat(FaultServer.InvalidUtf8Body).Concat(Encoding.ASCII.GetBytes("\r\n")).ToArray(),
                        SocketFlags.None, token);
                    await ReadLineAsync(socket, token);
                    break;
                case FaultKind.Slow:
                    foreach (var b in Encoding.ASCII.GetBytes("220 127.0.0.1 ESMTP ready\r\n"))
                    {
                        await socket.SendAsync(new[] { b }, SocketFlags.None, token);
                        // The server's pace, not a test waiting: the client's own time limit must end this.
                        await Task.Delay(100, token);
                    }
                    await ReadLineAsync(socket, token);
                    break;
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client gave up first, as it must with a silent, endless or slow server.
        }
    }

    private static async Task SendAsync(Socket socket, string text, CancellationToken token) =>
        await socket.SendAsync(Encoding.ASCII.GetBytes(text), SocketFlags.None, token);

    // Reads up to a line feed (or until the peer closes), at most 4 KB.
    private static async Task ReadLineAsync(Socket socket, CancellationToken token)
    {
        var one = new byte[1];
        for (int n = 0; n < 4096; n++)
        {
            if (await socket.ReceiveAsync(one, SocketFlags.None, token) == 0 || one[0] == '\n') return;
        }
    }
}

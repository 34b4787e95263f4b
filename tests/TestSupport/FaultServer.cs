using System.Net.Sockets;
using System.Text;

namespace Tallora.TestSupport;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 and a free port that answers scripted replies per path until it
/// is armed with a fault; from then on each request to the faulted path (or to any path) gets the
/// fault. Every reply closes its connection, so each exchange opens a connection of its own and an
/// armed fault hits the very next one.
/// </summary>
public sealed class FaultServer : RawSocketServer
{
    /// <summary>The size of a <see cref="FaultKind.Huge"/> body.</summary>
    public const int HugeBytes = 50 << 20;

    /// <summary>The bytes of a <see cref="FaultKind.InvalidUtf8"/> body: none of it reads as UTF-8.</summary>
    public static readonly byte[] InvalidUtf8Body = [0xFF, 0xFE, 0xC3, 0x28, 0xA0, 0xA1, 0xE2, 0x28, 0xA1, 0xF0, 0x28, 0x8C, 0xBC, 0xC0, 0xAF];

    private static readonly ResetPoint[] ResetPoints = [ResetPoint.OnAccept, ResetPoint.AfterRequest, ResetPoint.InHeaders, ResetPoint.InBody];

    private readonly object _lock = new();
    private readonly Dictionary<string, (int Status, string Body)> _replies = new();
    private readonly List<RawHttpRequest> _requests = new();
    private FaultKind? _fault;
    private string? _faultPath;
    private int _resets;
    private int _faulted;

    /// <summary>Starts listening; nothing is armed, unknown paths answer 404.</summary>
    public FaultServer()
    {
        Address = new Uri($"http://127.0.0.1:{Port}/");
        StartAccepting();
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri Address { get; }

    /// <summary>The address of <paramref name="path"/> on this server.</summary>
    public Uri At(string path) => new(Address, path);

    /// <summary>The body of a 500 or 404 fault; "true", so that a client that ignores the status shows it.</summary>
    public string ErrorBody { get; set; } = "true";

    /// <summary>Where a <see cref="FaultKind.Redirect"/> points; the request's path is appended.</summary>
    public Uri? RedirectTarget { get; set; }

    /// <summary>Every request read so far, in arrival order.</summary>
    public IReadOnlyList<RawHttpRequest> Requests
    {
        get { lock (_lock) return _requests.ToArray(); }
    }

    /// <summary>How many requests (or, for a refusal or a reset on accept, connections) the fault has hit.</summary>
    public int Faulted => Volatile.Read(ref _faulted);

    /// <summary>Answers <paramref name="path"/> (such as "Tallora/login.php") with this text and status while it is not faulted.</summary>
    public void Reply(string path, string body, int status = 200)
    {
        lock (_lock) _replies[path] = (status, body);
    }

    /// <summary>
    /// From now on, requests to <paramref name="path"/> (every request when null) get <paramref name="fault"/>.
    /// A refusal stops the listener, whatever the path.
    /// </summary>
    public void Arm(FaultKind fault, string? path = null)
    {
        lock (_lock)
        {
            _fault = fault;
            _faultPath = path;
        }
        if (fault == FaultKind.Refuse) StopListening();
    }

    /// <inheritdoc />
    protected override async Task ServeAsync(Socket socket, int number, CancellationToken token)
    {
        try
        {
            FaultKind? armed;
            lock (_lock) armed = _fault;
            // A reset before the request is read can only be told apart by connection.
            if (armed == FaultKind.Reset && _faultPath is null && NextResetPoint(peek: true) == ResetPoint.OnAccept)
            {
                NextResetPoint(peek: false);
                Interlocked.Increment(ref _faulted);
                Reset(socket);
                return;
            }

            var request = await RawHttpRequest.ReadAsync(socket, token);
            if (request is null) return;
            FaultKind? fault;
            (int Status, string Body) reply;
            lock (_lock)
            {
                _requests.Add(request);
                fault = _fault is { } f && (_faultPath is null || _faultPath == request.Path) ? f : null;
                reply = _replies.TryGetValue(request.Path, out var r) ? r : (404, "");
            }

            if (fault is null)
            {
                await SendAsync(socket, Head(reply.Status, Encoding.UTF8.GetByteCount(reply.Body)) + reply.Body, token);
                socket.Shutdown(SocketShutdown.Send);
                return;
            }

            Interlocked.Increment(ref _faulted);
            await ServeFaultAsync(socket, fault.Value, request, reply, token);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // The client went first (as a client that stops reading a huge or slow reply must).
        }
    }

    private async Task ServeFaultAsync(Socket socket, FaultKind fault, RawHttpRequest request, (int Status, string Body) reply, CancellationToken token)
    {
        switch (fault)
        {
            case FaultKind.Reset:
                var point = NextResetPoint(peek: false);
                var partial = point switch
                {
                    ResetPoint.InHeaders => "HTTP/1.1 200 OK\r\nContent-Ty",
                    ResetPoint.InBody => "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 100\r\n\r\ntrue trunc",
                    _ => "",
                };
                if (partial.Length > 0) await SendAsync(socket, partial, token);
                Reset(socket);
                break;
            case FaultKind.Stall:
                await Task.Delay(Timeout.Infinite, token);
                break;
            case FaultKind.ServerError:
            case FaultKind.NotFound:
                int status = fault == FaultKind.ServerError ? 500 : 404;
                await SendAsync(socket, Head(status, Encoding.UTF8.GetByteCount(ErrorBody)) + ErrorBody, token);
                socket.Shutdown(SocketShutdown.Send);
                break;
            case FaultKind.Truncated:
                var body = reply.Body.Length > 0 ? reply.Body : "true";
                await SendAsync(socket, Head(200, Encoding.UTF8.GetByteCount(body) + 1000) + body, token);
                socket.Shutdown(SocketShutdown.Send);
                break;
            case FaultKind.Huge:
                await SendAsync(socket, "HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n", token);
                var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('a', 0x10000) + "\r\n");
                for (int sent = 0; sent < HugeBytes; sent += 0x10000)
                    await socket.SendAsync(chunk, SocketFlags.None, token);
                await SendAsync(socket, "0\r\n\r\n", token);
                socket.Shutdown(SocketShutdown.Send);
                break;
            case FaultKind.InvalidUtf8:
                await SendAsync(socket, Head(200, InvalidUtf8Body.Length), token);
                await socket.SendAsync(InvalidUtf8Body, SocketFlags.None, token);
                socket.Shutdown(SocketShutdown.Send);
                break;
            case FaultKind.Slow:
                var whole = Encoding.UTF8.GetBytes(Head(reply.Status, Encoding.UTF8.GetByteCount(reply.Body)) + reply.Body);
                foreach (var b in whole)
                {
                    await socket.SendAsync(new[] { b }, SocketFlags.None, token);
                    // The server's pace, not a test waiting: the client's own time limit must end this.
                    await Task.Delay(100, token);
                }
                socket.Shutdown(SocketShutdown.Send);
                break;
            case FaultKind.Redirect:
                var target = new Uri(RedirectTarget ?? throw new InvalidOperationException("No redirect target is set."), request.Path);
                await SendAsync(socket, $"HTTP/1.1 307 Temporary Redirect\r\nLocation: {target.AbsoluteUri}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token);
                socket.Shutdown(SocketShutdown.Send);
                break;
            case FaultKind.Refuse:
                // Armed after the connection was accepted: refuse the exchange as near as a live socket can.
                Reset(socket);
                break;
        }
    }

    private ResetPoint NextResetPoint(bool peek)
    {
        int n = peek ? Volatile.Read(ref _resets) : Interlocked.Increment(ref _resets) - 1;
        return ResetPoints[n % ResetPoints.Length];
    }

    private static string Head(int status, int length) =>
        $"HTTP/1.1 {status} {ReasonPhrase(status)}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";

    private static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        401 => "Unauthorized",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    private static async Task SendAsync(Socket socket, string text, CancellationToken token) =>
        await socket.SendAsync(Encoding.UTF8.GetBytes(text), SocketFlags.None, token);
}

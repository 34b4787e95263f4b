using System.Net;
using System.Net.Sockets;
using System.Text;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Server;

/// <summary>Stopping the server lets the requests it is serving finish against the database before the database is let go.</summary>
public sealed class ShutdownTests
{
    [Fact]
    public async Task A_sign_in_still_being_received_when_the_server_stops_is_answered_from_the_database()
    {
        await using var store = await TestStore.StartAsync();
        var port = store.Server.BaseAddress.Port;
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        var body = Encoding.ASCII.GetBytes("user=nobody&password=guess");
        // With "Expect: 100-continue" the server says "100 Continue" once the handler starts reading the form,
        // so the request is known to be inside the handler before the stop begins.
        await SendAsync(socket, "POST /Tallora/login.php HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n"
            + $"Content-Length: {body.Length}\r\nExpect: 100-continue\r\n\r\n");
        Assert.StartsWith("HTTP/1.1 100 Continue", await ReceiveAsync(socket, "\r\n\r\n"));

        var stopping = store.Server.DisposeAsync().AsTask();
        await WaitUntilRefusedAsync(port);
        Assert.False(stopping.IsCompleted, "the server stopped with a request still being received");

        await socket.SendAsync(body, SocketFlags.None);
        var reply = await ReceiveAsync(socket, "Wrong user name or password.");
        await stopping.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.StartsWith("HTTP/1.1 200 OK", reply);
        Assert.DoesNotContain(store.Log.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
    }

    private static Task<int> SendAsync(Socket socket, string text) => socket.SendAsync(Encoding.ASCII.GetBytes(text), SocketFlags.None);

    // Reads until the text holds `until` (or the peer closes), within a bound.
    private static async Task<string> ReceiveAsync(Socket socket, string until)
    {
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var received = new StringBuilder();
        var buffer = new byte[4096];
        while (!received.ToString().Contains(until, StringComparison.Ordinal))
        {
            int read = await socket.ReceiveAsync(buffer, SocketFlags.None, bound.Token);
            if (read == 0) break;
            received.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        return received.ToString();
    }

    // The stop has begun once the listener no longer takes connections.
    private static async Task WaitUntilRefusedAsync(int port)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await probe.ConnectAsync(IPAddress.Loopback, port);
            }
            catch (SocketException)
            {
                return;
            }
            await Task.Yield();
        }
        Assert.Fail("the server kept taking connections after the stop began");
    }
}

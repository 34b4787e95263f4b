/*
 * Serves one HTTP request so that a test can look at a download while it is still under way. The
 * constructor starts listening and Serve waits in the background: it signals RequestArrived, then
 * holds the reply until Release. Dispose ends either wait.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tallora.Toolkit.Tests.Support;

/// <summary>A one-route HTTP server on 127.0.0.1 and a free port, whose reply waits until released.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LoopbackServer(string body)
    {
        // Port 0 lets the system pick a free port. The listener's prefix needs a number, so the
        // probe learns one and lets go of it before the listener starts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = new Uri($"http://127.0.0.1:{port}/");
        _listener.Prefixes.Add(Address.ToString());
        _listener.Start();
        _ = Serve(body);
    }

    public Uri Address { get; }

    public TaskCompletionSource RequestArrived { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => _release.TrySetResult();

    private async Task Serve(string body)
    {
        try
        {
            var context = await _listener.GetContextAsync();
            RequestArrived.TrySetResult();
            await _release.Task;
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (ObjectDisposedException) { }
        catch (HttpListenerException) { }
    }

    public void Dispose()
    {
        // Frees a reply still held back; closing then ends a wait for a request by an exception,
        // which Serve swallows.
        _release.TrySetResult();
        _listener.Close();
    }
}

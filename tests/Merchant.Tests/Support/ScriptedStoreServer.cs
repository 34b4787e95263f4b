using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tallora.Merchant.Tests.Support;

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port that answers each path with a scripted text and
/// status, and records every request with its form fields in the order they were sent. Replies can
/// be held back (the request is recorded on arrival) until the test releases them.
/// </summary>
public sealed class ScriptedStoreServer : IAsyncDisposable
{
    private readonly object _lock = new();
    private readonly List<RecordedRequest> _requests = new();
    private readonly Dictionary<string, (string Text, int Status)> _replies = new();
    private WebApplication _app = null!;
    private TaskCompletionSource? _hold;

    private ScriptedStoreServer() { }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (_lock) return _requests.ToArray(); }
    }

    /// <summary>Starts a server; paths without a scripted reply answer 404.</summary>
    public static async Task<ScriptedStoreServer> StartAsync()
    {
        var server = new ScriptedStoreServer();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        server._app = builder.Build();
        server._app.Run(server.HandleAsync);
        await server._app.StartAsync();
        server.Address = new Uri(server._app.Urls.Single().TrimEnd('/') + "/");
        return server;
    }

    /// <summary>Answers <paramref name="path"/> (such as "Tallora/login.php") with this text and status from now on.</summary>
    public void Reply(string path, string text, int status = 200)
    {
        lock (_lock) _replies[path] = (text, status);
    }

    /// <summary>Holds back the replies to requests arriving from now on, until <see cref="ReleaseReplies"/>.</summary>
    public void HoldReplies()
    {
        lock (_lock) _hold ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Lets every held reply go; later requests are answered at once.</summary>
    public void ReleaseReplies()
    {
        TaskCompletionSource? hold;
        lock (_lock)
        {
            hold = _hold;
            _hold = null;
        }
        hold?.TrySetResult();
    }

    /// <summary>The requests to one path.</summary>
    public IReadOnlyList<RecordedRequest> RequestsTo(string path) => Requests.Where(r => r.Path == path).ToArray();

    /// <summary>A loopback address on which nothing listens: the port was free a moment ago and has been let go.</summary>
    public static Uri ClosedAddress()
    {
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        ReleaseReplies();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        var path = (context.Request.Path.Value ?? "").TrimStart('/');
        Task gate;
        (string Text, int Status) reply;
        lock (_lock)
        {
            _requests.Add(new RecordedRequest(path, ParseForm(body)));
            gate = _hold?.Task ?? Task.CompletedTask;
            reply = _replies.TryGetValue(path, out var r) ? r : ("", 404);
        }
        await gate;
        context.Response.StatusCode = reply.Status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(reply.Text);
    }

    // The fields exactly in the order of the body, which a form reader does not promise.
    private static List<KeyValuePair<string, string>> ParseForm(string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (body.Length == 0) return fields;
        foreach (var pair in body.Split('&'))
        {
            int eq = pair.IndexOf('=');
            string name = eq < 0 ? pair : pair[..eq];
            string value = eq < 0 ? "" : pair[(eq + 1)..];
            fields.Add(new(WebUtility.UrlDecode(name), WebUtility.UrlDecode(value)));
        }
        return fields;
    }
}

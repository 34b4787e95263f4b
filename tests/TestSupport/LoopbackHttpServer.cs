using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tallora.TestSupport;

/// <summary>
/// A real HTTP server (Kestrel) on 127.0.0.1 and a free port, for one test. It records every request
/// with its form fields in the order they were sent, answers a path with a scripted reply or with
/// routes the test maps, and can hold replies back (the request is recorded on arrival) until the
/// test releases them, which also makes a server that never answers.
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly object _lock = new();
    private readonly List<RecordedRequest> _requests = new();
    private readonly Dictionary<string, Func<HttpContext, Task>> _replies = new();
    private WebApplication _app = null!;
    private TaskCompletionSource? _hold;

    private LoopbackHttpServer() { }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (_lock) return _requests.ToArray(); }
    }

    /// <summary>
    /// Starts a server. Paths with a scripted reply get it; other requests go to the routes that
    /// <paramref name="map"/> adds, and answer 404 when none matches.
    /// </summary>
    public static async Task<LoopbackHttpServer> StartAsync(Action<WebApplication>? map = null)
    {
        var server = new LoopbackHttpServer();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        server._app = builder.Build();
        server._app.Use(server.ServeAsync);
        map?.Invoke(server._app);
        await server._app.StartAsync();
        server.Address = new Uri(server._app.Urls.Single().TrimEnd('/') + "/");
        return server;
    }

    /// <summary>Starts a server that answers every request (recorded as usual) with <paramref name="reply"/>.</summary>
    public static Task<LoopbackHttpServer> StartAnsweringAsync(RequestDelegate reply) =>
        StartAsync(app => ((IApplicationBuilder)app).Run(reply));

    /// <summary>The address of <paramref name="path"/> on this server.</summary>
    public Uri At(string path) => new(Address, path);

    /// <summary>Answers <paramref name="path"/> (such as "Tallora/login.php") with this text and status from now on.</summary>
    public void Reply(string path, string text, int status = 200) => Reply(path, async context =>
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(text);
    });

    /// <summary>Answers <paramref name="path"/> with whatever <paramref name="reply"/> writes, from now on.</summary>
    public void Reply(string path, Func<HttpContext, Task> reply)
    {
        lock (_lock) _replies[path] = reply;
    }

    /// <summary>Answers <paramref name="path"/> with a redirect to <paramref name="location"/>.</summary>
    public void Redirect(string path, Uri location, int status = 307) => Reply(path, context =>
    {
        context.Response.StatusCode = status;
        context.Response.Headers.Location = location.AbsoluteUri;
        return Task.CompletedTask;
    });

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

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        ReleaseReplies();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task ServeAsync(HttpContext context, Func<Task> next)
    {
        // The body is kept for mapped routes that read it too.
        context.Request.EnableBuffering();
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8, leaveOpen: true);
        var body = await reader.ReadToEndAsync();
        context.Request.Body.Position = 0;
        var path = (context.Request.Path.Value ?? "").TrimStart('/');
        Task gate;
        Func<HttpContext, Task>? reply;
        lock (_lock)
        {
            _requests.Add(new RecordedRequest(context.Request.Method, path, context.Request.QueryString.Value ?? "", ParseForm(body)));
            gate = _hold?.Task ?? Task.CompletedTask;
            reply = _replies.GetValueOrDefault(path);
        }
        await gate;
        if (reply != null) await reply(context);
        else await next();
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

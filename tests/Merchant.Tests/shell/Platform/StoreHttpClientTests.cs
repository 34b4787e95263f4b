using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell.Platform;

public sealed class StoreHttpClientTests : IAsyncLifetime
{
    private readonly StoreHttpClient _client = new();
    private readonly List<(string ContentType, string Body, string[] FormKeys, string[] FormValues)> _posts = [];
    private LocalWebServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalWebServer.StartAsync(app =>
        {
            app.MapGet("/ok", () => Results.Text("Merhaba dünya|ş", "text/plain; charset=utf-8"));
            app.MapPost("/created", () => Results.Text("made", statusCode: 201));
            app.MapGet("/moved", () => Results.Redirect("/ok"));
            app.MapGet("/missing", () => Results.NotFound());
            app.MapGet("/broken", () => Results.StatusCode(500));
            app.MapGet("/teapot", (HttpContext c) =>
            {
                c.Response.StatusCode = 418;
                c.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpResponseFeature>()!.ReasonPhrase = "Short And Stout";
                return Task.CompletedTask;
            });
            app.MapGet("/cookie/set", (HttpContext c) =>
            {
                c.Response.Cookies.Append("session", "abc123");
                return "set";
            });
            app.MapGet("/cookie/get", (HttpContext c) => c.Request.Cookies["session"] ?? "none");
            app.MapPost("/echo", async (HttpContext c) =>
            {
                using var reader = new StreamReader(c.Request.Body);
                var body = await reader.ReadToEndAsync();
                c.Request.Body = new MemoryStream(System.Text.Encoding.ASCII.GetBytes(body));
                var form = await c.Request.ReadFormAsync();
                lock (_posts)
                {
                    _posts.Add((c.Request.ContentType ?? "", body, form.Keys.ToArray(), form.Keys.Select(k => form[k].ToString()).ToArray()));
                }

                return "true";
            });
        });
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    [Theory]
    [InlineData("GET", "ok", true, "Merhaba dünya|ş", "", 200)]
    [InlineData("POST", "created", true, "made", "", 201)]
    [InlineData("GET", "moved", true, "Merhaba dünya|ş", "", 200)]
    [InlineData("GET", "missing", false, "", "HTTP/1.1 404 Not Found", 404)]
    [InlineData("GET", "broken", false, "", "HTTP/1.1 500 Internal Server Error", 500)]
    [InlineData("GET", "teapot", false, "", "HTTP/1.1 418 Short And Stout", 418)]
    public async Task A_reply_below_400_succeeds_with_its_body_and_others_fail_with_the_status_line(
        string method, string path, bool succeeded, string text, string error, int status)
    {
        var outcome = method == "GET"
            ? await _client.GetAsync(_server.At(path))
            : await _client.PostFormAsync(_server.At(path), []);

        Assert.Equal(new ExchangeOutcome(succeeded, text, error, (HttpStatusCode)status), outcome);
    }

    [Fact]
    public async Task A_refused_connection_fails_with_the_socket_error_naming_host_and_port()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var outcome = await _client.PostFormAsync(new Uri($"http://127.0.0.1:{port}/Tallora/login.php"), [new("user", "ayse")]);

        Assert.Equal(ExchangeOutcome.Failure($"Connection refused (127.0.0.1:{port})"), outcome);
    }

    [Fact]
    public async Task Form_fields_arrive_in_the_given_order_percent_encoded_as_UTF8()
    {
        KeyValuePair<string, string>[] fields =
        [
            new("table_name", "ayse_Items"),
            new("name", "Çay & Şeker = tatlı"),
            new("price", "12.5"),
            new("a", ""),
        ];

        var outcome = await _client.PostFormAsync(_server.At("echo"), fields);

        Assert.True(outcome.Succeeded, outcome.Error);
        var post = Assert.Single(_posts);
        Assert.Equal("application/x-www-form-urlencoded", post.ContentType);
        Assert.Equal("table_name=ayse_Items&name=%C3%87ay+%26+%C5%9Eeker+%3D+tatl%C4%B1&price=12.5&a=", post.Body);
        Assert.Equal(fields.Select(f => f.Key), post.FormKeys);
        Assert.Equal(fields.Select(f => f.Value), post.FormValues);
    }

    [Fact]
    public async Task Cookies_from_one_reply_go_with_later_requests_of_the_run()
    {
        Assert.Equal("none", (await _client.GetAsync(_server.At("cookie/get"))).Text);
        Assert.Equal("set", (await _client.GetAsync(_server.At("cookie/set"))).Text);

        Assert.Equal("abc123", (await _client.GetAsync(_server.At("cookie/get"))).Text);
        using var other = new StoreHttpClient();
        Assert.Equal("none", (await other.GetAsync(_server.At("cookie/get"))).Text);
    }
}

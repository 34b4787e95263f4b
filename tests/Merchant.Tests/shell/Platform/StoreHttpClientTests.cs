/*
 * Checks StoreHttpClient over real loopback connections, mostly by comparing the whole
 * ExchangeOutcome a call returns with the one expected. xUnit builds a new instance for each test
 * and awaits InitializeAsync first, so a test has its own client, its own server with the routes
 * below, and its own list of recorded posts. Tests about redirects, resets, silence and refusal
 * set up further servers or a closed address instead of using those routes. Failures of the
 * network or the server are expected as outcomes with an error text, while a cancel by the caller
 * is expected as an exception.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell.Platform;

public sealed class StoreHttpClientTests : IAsyncLifetime
{
    private readonly StoreHttpClient _client = new();
    /// <summary>
    /// Filled by the /echo handler on a server thread, hence the lock there. The handler adds its
    /// entry before it replies, so a test that has awaited the reply can read the list without
    /// locking.
    /// </summary>
    private readonly List<(string ContentType, string Body, string[] FormKeys, string[] FormValues)> _posts = [];
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test method starts.
    /// </summary>
    private LoopbackHttpServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await LoopbackHttpServer.StartAsync(app =>
        {
            // The letters outside ASCII make a reply decoded with the wrong charset fail the
            // comparison.
            app.MapGet("/ok", () => Results.Text("Merhaba dünya|ş", "text/plain; charset=utf-8"));
            app.MapPost("/created", () => Results.Text("made", statusCode: 201));
            app.MapGet("/moved", () => Results.Redirect("/ok"));
            app.MapGet("/big/{size:int}", (int size) => Results.Text(new string('x', size), "text/plain; charset=utf-8"));
            app.MapGet("/streamed/{size:int}", async (HttpContext c, int size) =>
            {
                // Written in pieces with no Content-Length: the limit must hold while reading.
                c.Response.ContentType = "text/plain; charset=utf-8";
                // The last piece is cut to what remains, so the total is exact: size 1025 goes out
                // as 1000 and then 25 characters.
                for (int sent = 0; sent < size; sent += 1000) await c.Response.WriteAsync(new string('y', Math.Min(1000, size - sent)));
            });
            app.MapGet("/missing", () => Results.NotFound());
            app.MapGet("/broken", () => Results.StatusCode(500));
            app.MapGet("/teapot", (HttpContext c) =>
            {
                c.Response.StatusCode = 418;
                // An unusual phrase shows that the error text repeats what the server sent, not a
                // phrase looked up from the code 418.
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
                // Reading the text used up the request stream, so the form parser gets a fresh one
                // with the same content. ASCII is enough because a percent-encoded body has no
                // other characters.
                c.Request.Body = new MemoryStream(System.Text.Encoding.ASCII.GetBytes(body));
                var form = await c.Request.ReadFormAsync();
                lock (_posts)
                {
                    // Values are looked up in the order of the keys, so the same index in both
                    // arrays belongs to one field.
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

    /// <summary>
    /// The "moved" row points at /ok, so a client that followed redirects would return 200 with
    /// that text instead of the expected 302. Failing rows expect an empty text and carry the
    /// reason in the error alone.
    /// </summary>
    [Theory]
    [InlineData("GET", "ok", true, "Merhaba dünya|ş", "", 200)]
    [InlineData("POST", "created", true, "made", "", 201)]
    [InlineData("GET", "moved", false, "", "HTTP/1.1 302 Found", 302)]
    [InlineData("GET", "missing", false, "", "HTTP/1.1 404 Not Found", 404)]
    [InlineData("GET", "broken", false, "", "HTTP/1.1 500 Internal Server Error", 500)]
    [InlineData("GET", "teapot", false, "", "HTTP/1.1 418 Short And Stout", 418)]
    public async Task A_reply_below_300_succeeds_with_its_body_and_others_fail_with_the_status_line(
        string method, string path, bool succeeded, string text, string error, int status)
    {
        // Any method other than GET is sent as a POST, here with an empty form.
        var outcome = method == "GET"
            ? await _client.GetAsync(_server.At(path), ReplyLimit.Message)
            : await _client.PostFormAsync(_server.At(path), [], ReplyLimit.Message);

        Assert.Equal(new ExchangeOutcome(succeeded, text, error, (HttpStatusCode)status), outcome);
    }

    [Fact]
    public async Task A_redirect_to_another_port_is_an_error_and_the_credentials_never_go_there()
    {
        await using var other = await LoopbackHttpServer.StartAsync();
        other.Reply("Tallora//login.php", "true");
        await using var store = await LoopbackHttpServer.StartAsync();
        // Status 307 tells a client to repeat the same method and body at the new address, so
        // following it would hand the name and password to the other port.
        store.Redirect("Tallora//login.php", other.At("Tallora//login.php"), 307);

        var outcome = await _client.PostFormAsync(store.At("Tallora//login.php"), [new("name", "ayse"), new("password", "gizli")], ReplyLimit.Message);

        Assert.Equal(ExchangeOutcome.Failure("HTTP/1.1 307 Temporary Redirect", HttpStatusCode.TemporaryRedirect), outcome);
        // One request at the store rules out a retry, and the empty list at the other server
        // proves that the form was not forwarded.
        Assert.Single(store.Requests);
        Assert.Empty(other.Requests);
    }

    /// <summary>
    /// The limit is inclusive: 1024 characters of one byte each fit and 1025 do not. The 5,000,000
    /// row goes far past the limit on the route that announces no length.
    /// </summary>
    [Theory]
    [InlineData("big", 1024, true)]
    [InlineData("big", 1025, false)]
    [InlineData("streamed", 1024, true)]
    [InlineData("streamed", 1025, false)]
    [InlineData("streamed", 5_000_000, false)]
    public async Task A_reply_is_read_up_to_its_limit_and_a_longer_one_fails_naming_the_limit(string route, int size, bool fits)
    {
        var address = _server.At($"{route}/{size}");

        var outcome = await _client.GetAsync(address, new ReplyLimit(1024));

        // The status stays OK in the failure, because the headers had arrived with 200 before the
        // length was found to be too great.
        if (fits) Assert.Equal(ExchangeOutcome.Success(HttpStatusCode.OK, new string(route == "big" ? 'x' : 'y', size)), outcome);
        else Assert.Equal(ExchangeOutcome.Failure($"The reply is longer than 1 KB (127.0.0.1:{address.Port})", HttpStatusCode.OK), outcome);
    }

    [Fact]
    public void Limits_read_as_sizes()
    {
        // 1024 is a whole number of KB and reads as "1 KB", while 1000 is not and is given in
        // bytes. A limit of zero is refused when it is constructed.
        Assert.Equal(("1 MB", "8 MB", "1 KB", "1000 bytes"),
            (ReplyLimit.Message.ToString(), ReplyLimit.ProductList.ToString(), new ReplyLimit(1024).ToString(), new ReplyLimit(1000).ToString()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ReplyLimit(0));
    }

    [Fact]
    public async Task Every_exchange_with_a_server_that_resets_ends_as_a_failure_and_never_as_an_exception()
    {
        using var server = new ResettingServer(ResetPoint.OnAccept, ResetPoint.AfterRequest, ResetPoint.InHeaders, ResetPoint.InBody);
        var address = new Uri(server.Address, "Tallora//login.php");

        // Even turns post a form and odd turns get, so both kinds of call meet the resetting
        // server 100 times.
        for (int i = 0; i < 200; i++)
        {
            var outcome = i % 2 == 0
                ? await _client.PostFormAsync(address, [new("name", "ayse"), new("password", "gizli")], ReplyLimit.Message)
                : await _client.GetAsync(address, ReplyLimit.Message);

            Assert.False(outcome.Succeeded, $"exchange {i} succeeded: {outcome}");
            // Besides failing, an outcome must name the host and port, and its text must be empty
            // so that no partly received body passes for a reply.
            Assert.Contains($"127.0.0.1:{address.Port}", outcome.Error);
            Assert.Equal("", outcome.Text);
        }
        // A lower bound, since a client may open more than one connection for an exchange; fewer
        // than 200 would mean some exchanges never reached the server.
        Assert.True(server.Connections >= 200);
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_after_the_client_timeout_and_a_caller_cancel_still_cancels()
    {
        await using var silent = await LoopbackHttpServer.StartAsync();
        silent.HoldReplies();
        // The short timeout keeps the test quick and appears in the message: 300 milliseconds
        // reads as "0.3 seconds".
        using var client = new StoreHttpClient(TimeSpan.FromMilliseconds(300));

        var outcome = await client.GetAsync(silent.At("Tallora/login.php"), ReplyLimit.Message);

        Assert.Equal(ExchangeOutcome.Failure($"No reply within 0.3 seconds (127.0.0.1:{silent.Address.Port})"), outcome);
        using var cancel = new CancellationTokenSource();
        // The cancel has to come before the 300 milliseconds run out, or the call would end as a
        // timeout outcome and throw nothing.
        var pending = client.GetAsync(silent.At("Tallora/login.php"), ReplyLimit.Message, cancel.Token);
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
    }

    [Fact]
    public async Task A_refused_connection_fails_with_the_socket_error_naming_host_and_port()
    {
        var closed = FreePort.ClosedAddress();
        var port = closed.Port;

        var outcome = await _client.PostFormAsync(new Uri(closed, "Tallora/login.php"), [new("user", "ayse")], ReplyLimit.Message);

        // No status is given, as no reply ever arrived.
        Assert.Equal(ExchangeOutcome.Failure($"Connection refused (127.0.0.1:{port})"), outcome);
    }

    [Fact]
    public async Task Form_fields_arrive_in_the_given_order_percent_encoded_as_UTF8()
    {
        // The values cover what encoding can break: "&" and "=" would split the field if left
        // bare, spaces become "+", the Turkish letters take two bytes each (Ş is %C5%9E), and the
        // empty value must still arrive as "a=".
        KeyValuePair<string, string>[] fields =
        [
            new("table_name", "ayse_Items"),
            new("name", "Çay & Şeker = tatlı"),
            new("price", "12.5"),
            new("a", ""),
        ];

        var outcome = await _client.PostFormAsync(_server.At("echo"), fields, ReplyLimit.Message);

        Assert.True(outcome.Succeeded, outcome.Error);
        var post = Assert.Single(_posts);
        Assert.Equal("application/x-www-form-urlencoded", post.ContentType);
        Assert.Equal("table_name=ayse_Items&name=%C3%87ay+%26+%C5%9Eeker+%3D+tatl%C4%B1&price=12.5&a=", post.Body);
        // The parsed form is compared in sequence, so a change of field order fails as well as a
        // changed value.
        Assert.Equal(fields.Select(f => f.Key), post.FormKeys);
        Assert.Equal(fields.Select(f => f.Value), post.FormValues);
    }

    [Fact]
    public async Task Cookies_from_one_reply_go_with_later_requests_of_the_run()
    {
        // The first request proves that the client starts without the cookie; otherwise the last
        // one would prove nothing.
        Assert.Equal("none", (await _client.GetAsync(_server.At("cookie/get"), ReplyLimit.Message)).Text);
        Assert.Equal("set", (await _client.GetAsync(_server.At("cookie/set"), ReplyLimit.Message)).Text);

        Assert.Equal("abc123", (await _client.GetAsync(_server.At("cookie/get"), ReplyLimit.Message)).Text);
        // A second client sees no cookie, so cookies belong to a client instance and are not
        // shared across the process.
        using var other = new StoreHttpClient();
        Assert.Equal("none", (await other.GetAsync(_server.At("cookie/get"), ReplyLimit.Message)).Text);
    }
}

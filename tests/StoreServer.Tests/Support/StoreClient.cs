/*
 * Wraps an HttpClient so a test can act as one app user and inspect raw replies. Every request
 * ends up in SendAsync, which copies status, body, cookies and headers into a Reply before the
 * response is disposed. SignUpAsync registers and then calls SignInAsync; both assert on the exact
 * reply text, so a refused step fails the test there. The session lives in the cookie jar, which
 * later requests share.
 */
using System.Net;
using System.Net.Sockets;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>One HTTP client with its own cookie jar, like one installed app talking to the server.</summary>
public sealed class StoreClient : IDisposable
{
    /// <summary>
    /// The space exercises form encoding: this goes out as "pa55+word-1".
    /// </summary>
    public const string Password = "pa55 word-1";

    private readonly HttpClient http;

    /// <summary>A client of the server; with <paramref name="from"/> (another loopback address such as 127.0.0.2) its requests come from there.</summary>
    public StoreClient(Uri baseAddress, IPAddress? from = null)
    {
        Cookies = new CookieContainer();
        // Redirects are not followed, so a test sees the 3xx reply itself.
        var handler = new SocketsHttpHandler { CookieContainer = Cookies, UseProxy = false, AllowAutoRedirect = false };
        if (from is not null)
        {
            handler.ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(from.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Binding must come before connecting to fix the source address; port 0 lets
                    // the system pick a free one.
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    // From here the stream closes the socket; the catch covers only failures
                    // before this handover.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }

        http = new HttpClient(handler) { BaseAddress = baseAddress };
    }

    public CookieContainer Cookies { get; }

    /// <summary>The name of the last successful sign-in through this client.</summary>
    public string? SignedInAs { get; private set; }

    public Uri BaseAddress => http.BaseAddress!;

    public Task<Reply> PostAsync(string path, params (string Name, string Value)[] fields) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        });

    public Task<Reply> GetAsync(string pathAndQuery) => SendAsync(new HttpRequestMessage(HttpMethod.Get, pathAndQuery));

    public async Task<Reply> SendAsync(HttpRequestMessage request)
    {
        using (request)
        using (var response = await http.SendAsync(request))
        {
            var body = await response.Content.ReadAsStringAsync();
            // Kept as separate values, because a cookie's expiry date may hold a comma and the
            // joined text below could not be split reliably.
            var cookies = response.Headers.TryGetValues("Set-Cookie", out var values) ? values.ToList() : [];
            // Repeated values are joined, so "a" and "b" become "a, b"; lookups ignore case.
            var headers = response.Headers.Concat(response.Content.Headers)
                .ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
            return new Reply(response.StatusCode, body, response.Content.Headers.ContentType?.ToString(), cookies, headers);
        }
    }

    /// <summary>Registers through the "Login" screen's form and signs in with it; the session cookie stays in this client.</summary>
    public async Task SignUpAsync(string user, string password = Password, string? email = null)
    {
        var registered = await PostAsync("Tallora/register.php", ("user", user), ("email", email ?? "merchant@example.com"), ("password", password));
        Assert.Equal("Account created! You can log in now.", registered.Body);
        await SignInAsync(user, password);
    }

    public async Task SignInAsync(string user, string password = Password)
    {
        var login = await PostAsync("Tallora/login.php", ("user", user), ("password", password));
        Assert.Equal("Successfully logged in! \n Loading...", login.Body);
        // Reached only when the assertion passed, so a failed sign-in leaves the earlier name.
        SignedInAs = user;
    }

    public void Dispose() => http.Dispose();
}

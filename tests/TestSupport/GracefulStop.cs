using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;

namespace Tallora.TestSupport;

/// <summary>
/// Checks that a store server stops gracefully: a request in flight when the stop begins still gets its whole reply,
/// while new connections are refused. The request held in flight is an identity check through the registry proxy,
/// whose registry (<see cref="StartRegistryAsync"/>) holds its answer until the server is seen refusing connections.
/// </summary>
public static class GracefulStop
{
    /// <summary>The registry path the stand-in answers; the server's registry address is <c>registry.At(RegistryPath)</c>.</summary>
    public const string RegistryPath = "Service/KPSPublic.asmx";

    private const string ProxyPath = "Tallora/TurkishIdentityValidation.php";
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>A registry that says "true" to every check (the server then answers "True"), holding its answers back until the check lets them go.</summary>
    public static async Task<LoopbackHttpServer> StartRegistryAsync()
    {
        var registry = await LoopbackHttpServer.StartAsync();
        registry.Reply(RegistryPath, async context =>
        {
            context.Response.ContentType = "text/xml; charset=utf-8";
            await context.Response.WriteAsync(
                "<?xml version=\"1.0\" encoding=\"utf-8\"?><soap:Envelope xmlns:soap=\"http://schemas.xmlsoap.org/soap/envelope/\"><soap:Body>" +
                "<TCKimlikNoDogrulaResponse xmlns=\"http://tckimlik.nvi.gov.tr/WS\"><TCKimlikNoDogrulaResult>true</TCKimlikNoDogrulaResult>" +
                "</TCKimlikNoDogrulaResponse></soap:Body></soap:Envelope>");
        });
        registry.HoldReplies();
        return registry;
    }

    /// <summary>
    /// Sends the held request to <paramref name="server"/>, runs <paramref name="beginStop"/> once the request is in
    /// flight, waits until a new connection is refused, lets the registry answer, and checks the held request's reply.
    /// </summary>
    public static async Task AssertAsync(Uri server, LoopbackHttpServer registry, Func<Task> beginStop)
    {
        using var client = new HttpClient { BaseAddress = server, Timeout = Bound };
        var inFlight = client.PostAsync(ProxyPath, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["identity"] = "10000000146", ["name"] = "Ayşe", ["surname"] = "Yılmaz", ["year"] = "1985",
        }));
        await Until(() => registry.RequestsTo(RegistryPath).Count == 1, "the request never reached the registry");

        await beginStop();
        await Until(() => Refused(server), "the stopping server still accepts connections");
        Assert(!inFlight.IsCompleted, "the request in flight ended before the registry answered");

        registry.ReleaseReplies();
        using var reply = await inFlight;
        var body = await reply.Content.ReadAsStringAsync();
        Assert(reply.StatusCode == HttpStatusCode.OK && body == "True", $"the request in flight got {(int)reply.StatusCode} \"{body}\", not 200 \"True\"");
    }

    private static async Task<bool> Refused(Uri server)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(IPAddress.Parse(server.Host), server.Port);
            return false;
        }
        // A connection that reaches the listener's queue just as the listener closes is reset before it is
        // accepted: that is a refusal too, as the handshake never completed.
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.ConnectionReset)
        {
            return true;
        }
    }

    private static async Task Until(Func<Task<bool>> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!await condition())
        {
            Assert(clock.Elapsed < Bound, failure);
            await Task.Delay(10);
        }
    }

    private static Task Until(Func<bool> condition, string failure) => Until(() => Task.FromResult(condition()), failure);

    // TestSupport has no test framework of its own; a failed check throws, and the test reports it.
    private static void Assert(bool holds, string failure)
    {
        if (!holds) throw new InvalidOperationException(failure);
    }
}

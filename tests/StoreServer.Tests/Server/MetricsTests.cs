/*
 * Checks the "/metrics" endpoint from outside, by comparing one scrape taken before a fixed series
 * of requests with one taken after it. The main test starts the server as a child process on its
 * own data folder, signs up one user, fails sign-ins until two different limits refuse, and then
 * compares counters with the number of requests sent. Scrapes are plain text: ScrapeAsync fetches
 * them, and Value sums the matching series through the regular expression in Series. The order and
 * number of sign-in posts matter, because the expected counts and the configured limit of 7 are
 * worked out from them. A second test checks that the in-process server answers 404 there by
 * default.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Server;

/// <summary>"/metrics" in Prometheus's text format: requests per endpoint, the hashing queue, the database pool and refusals by limit.</summary>
public sealed partial class MetricsTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    // The standalone program, in a process of its own: metrics are matched by meter name, so in-process servers of other tests would add to them.
    [Fact]
    public async Task The_counters_move_with_the_requests_and_refusals_they_count()
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Tallora.StoreServer.dll") } };
        // Port 0 lets the system pick a free port, so the client must take its address from
        // server.BaseAddress.
        foreach (var arg in (string[])["--urls", "http://127.0.0.1:0", "--data-dir", temp.File("data"), "--Server:PasswordHashIterations=1000", "--Server:RateLimits:SignInPerMinute=7"])
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["HOME"] = temp.Path;
        start.Environment["DOTNET_CLI_HOME"] = temp.Path;
        // Inherited variables with this prefix are kept from the child. The keys are copied to a
        // list first because the loop removes from the collection they come from.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        await using var server = await ServerProcess.StartAsync(start);
        using var client = new StoreClient(server.BaseAddress);
        var before = await ScrapeAsync(client);
        await client.SignUpAsync("ann");
        await client.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"));
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("Wrong user name or password.", (await client.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "guess" + i))).Body);
        }

        // Even the right password is refused now: the five failures above count against the name.
        Assert.Equal("Too many failed sign-ins for this user name. Please try again later.",
            (await client.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password))).Body);
        // Seven login posts came before: one inside SignUpAsync, five guesses and the refused
        // right password. They use up SignInPerMinute=7, so the eighth gets 429 from the other
        // limit.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "x"))).Status);

        var after = await ScrapeAsync(client);
        // No series exists for the route yet, and Value gives 0 for that.
        Assert.Equal(0, Value(before, "http_server_request_duration_seconds_count", "http_route=\"Tallora/login.php\""));
        Assert.Equal(8, Value(after, "http_server_request_duration_seconds_count", "http_route=\"Tallora/login.php\""));
        Assert.Equal(1, Value(after, "http_server_request_duration_seconds_count", "http_route=\"Tallora/loaditems.php\""));
        Assert.Equal(1, Value(after, "tallora_refusals_total", "limit=\"failed-sign-ins\""));
        Assert.Equal(1, Value(after, "tallora_refusals_total", "limit=\"sign-in\""));

        // A registration hashes once, each checked sign-in once; the refused ones never reach the hasher.
        Assert.Equal(7, Value(after, "tallora_password_hash_wait_seconds_count"));
        Assert.Equal(0, Value(after, "tallora_password_hash_waiting"));
        Assert.Equal(0, Value(after, "tallora_password_hash_running"));
        // Only growth is checked, as the number of connections a request takes is not fixed here.
        Assert.True(Value(after, "tallora_db_connection_wait_seconds_count") > Value(before, "tallora_db_connection_wait_seconds_count"));
        Assert.Equal(0, Value(after, "tallora_db_connections_in_use"));
    }

    [Fact]
    public async Task The_embedded_server_has_no_metrics_unless_asked()
    {
        await using var store = await TestStore.StartAsync();

        Assert.Equal(HttpStatusCode.NotFound, (await store.NewClient().GetAsync("metrics")).Status);
    }

    private static async Task<string> ScrapeAsync(StoreClient client)
    {
        var reply = await client.GetAsync("metrics");
        // Without this check an error page would hold no series, and Value would read it as zeros.
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        return reply.Body;
    }

    // The sum over every series of the metric whose labels hold each of the given ones; 0 when there is none yet.
    private static double Value(string scrape, string metric, params string[] labels) =>
        scrape.Split('\n')
            .Select(line => Series().Match(line))
            .Where(m => m.Success && m.Groups["name"].Value == metric && labels.All(l => m.Groups["labels"].Value.Contains(l, StringComparison.Ordinal)))
            .Sum(m => double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture));

    /// <summary>
    /// Splits tallora_refusals_total{limit="sign-in"} 1 into the name, the text between the braces
    /// and 1. Comment lines start with "#" and do not match.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[a-z_]+)(\{(?<labels>[^}]*)\})? (?<value>\S+)")]
    private static partial Regex Series();
}

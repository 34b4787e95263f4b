/*
 * Covers the registry check that goes through the store server's PHP page. The first tests call
 * IdentityValidationClient alone against a RecordingHttpServer, for the form encoding, the parsing
 * of the reply and the handling of error statuses. The later ones drive the identity screen,
 * mostly through OpenAsync, which fills in everything but the birth year, and read the result from
 * the registry label using Verdict. The screen also sends a sample check of its own on opening, to
 * a different path, so requests are counted per path.
 */
using System.Net;
using Tallora.Merchant.Identity;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.TestSupport;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Identity;

public class RegistryProxyTests
{
    /// <summary>
    /// Has no leading slash, since it is resolved against the server's address. Inside this class
    /// the name hides System.IO.Path.
    /// </summary>
    private const string Path = "Tallora/TurkishIdentityValidation.php";

    /// <summary>
    /// Form encoding turns a space into "+" and percent-encodes the rest as UTF-8: "ş" becomes
    /// %C5%9F, and a literal "+" becomes %2B so that it is not read back as a space.
    /// </summary>
    [Theory]
    [InlineData("John", "Doe", "identity=12345678901&name=John&surname=Doe&year=1990")]
    [InlineData("Ayşe Nur", "Çağrı", "identity=12345678901&name=Ay%C5%9Fe+Nur&surname=%C3%87a%C4%9Fr%C4%B1&year=1990")]
    [InlineData("A&B=C", "D+E", "identity=12345678901&name=A%26B%3DC&surname=D%2BE&year=1990")]
    public async Task The_form_body_is_the_four_fields_in_order_over_utf8(string name, string surname, string body)
    {
        await using var server = new RecordingHttpServer(body: "True");
        var client = new IdentityValidationClient(server.At(Path), new AppLog(null, TextWriter.Null));

        Assert.True(await client.ValidateIdentity("12345678901", name, surname, 1990));

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST /" + Path + " HTTP/1.1", request.RequestLine);
        Assert.Equal("application/x-www-form-urlencoded", request.Header("Content-Type"));
        Assert.Equal(body, request.BodyText);
    }

    /// <summary>
    /// A null expectation means the check must throw. Case and surrounding white space are ignored,
    /// as Boolean parsing does, so "FALSE\n" is false, while "1", "yes" and an empty body are
    /// errors and not a negative verdict.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("FALSE\n", false)]
    [InlineData("  False \r\n", false)]
    [InlineData("1", null)]
    [InlineData("yes", null)]
    [InlineData("", null)]
    public async Task A_success_body_parses_as_a_boolean_or_the_check_fails(string body, bool? expected)
    {
        await using var server = new RecordingHttpServer(body: body);
        var log = new AppLog(null, TextWriter.Null);
        var client = new IdentityValidationClient(server.At(Path), log);

        if (expected is { } verdict)
            Assert.Equal(verdict, await client.ValidateIdentity("12345678901", "John", "Doe", 1990));
        else
            await Assert.ThrowsAsync<FormatException>(() => client.ValidateIdentity("12345678901", "John", "Doe", 1990));
        // The raw body is logged even when parsing throws, so the log shows what the server really
        // said.
        Assert.Equal(body, Assert.Single(log.Lines).Message);
    }

    /// <summary>
    /// The body says "True" each time, so the false result must come from the status.
    /// HttpStatusCode has no name for 599, which is why that line shows the bare number.
    /// </summary>
    [Theory]
    [InlineData(404, "Error: NotFound")]
    [InlineData(502, "Error: BadGateway")]
    [InlineData(599, "Error: 599")]
    public async Task A_non_success_status_gives_false_and_a_line_on_standard_output(int status, string line)
    {
        await using var server = new RecordingHttpServer(status: status, body: "True");
        var output = new StringWriter();
        var log = new AppLog(null, TextWriter.Null);
        var client = new IdentityValidationClient(server.At(Path), log, output);

        Assert.False(await client.ValidateIdentity("12345678901", "John", "Doe", 1990));

        Assert.Equal(line + Environment.NewLine, output.ToString());
        // The status line goes to the output writer only, not to the application log.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Points the registry service at the same loopback server, so the screen's sample check stays
    /// local too. The birth year is left empty for the test to fill in, and the caller owns both
    /// returned objects and must dispose them.
    /// </summary>
    private static async Task<(LoopbackHttpServer Server, AppHarness App)> OpenAsync()
    {
        var server = await LoopbackHttpServer.StartAsync();
        var app = new AppHarness(server.Address, configuration: new Dictionary<string, string?>
        {
            [RegistrySettings.ServiceUrlKey] = new Uri(server.Address, RegistrySettings.ServicePath).ToString(),
        });
        app.Open(ScreenNames.Identity);
        app.Driver.Type("Number/_ID", "10000000146");
        app.Driver.Type("Person/nameInput", "Ayşe");
        app.Driver.Type("Person/surnameInput", "Yılmaz");
        return (server, app);
    }

    private static string Verdict(AppHarness app) => app.Driver.Find("Person/_registryTX").Require<Label>().Text;

    [Theory]
    [InlineData("True", 200, "Identity is valid!")]
    [InlineData("False", 200, "Identity is not valid!")]
    [InlineData("", 404, "Identity is not valid!")]
    [InlineData("1", 200, "Error: String '1' was not recognized as a valid Boolean.")]
    public async Task The_screen_logs_and_shows_the_verdict_of_the_four_values(string reply, int status, string verdict)
    {
        var (server, app) = await OpenAsync();
        // These are real variables, not discards. They are disposed in reverse order, so the app
        // stops before the server it talks to.
        await using var _ = server;
        using var __ = app;
        server.Reply(Path, reply, status);
        app.Driver.Type("Person/yearInput", "1985");

        app.Driver.Click("Person/RegistryButton");

        app.WaitFor(() => Verdict(app).Length > 0, "the verdict");
        Assert.Equal(verdict, Verdict(app));
        var level = verdict.StartsWith("Error: ") ? AppLogLevel.Error : AppLogLevel.Information;
        Assert.Contains(app.Log.Lines, l => l.Level == level && l.Message == verdict);
        var request = Assert.Single(server.RequestsTo(Path));
        Assert.Equal(
            [new("identity", "10000000146"), new("name", "Ayşe"), new("surname", "Yılmaz"), new KeyValuePair<string, string>("year", "1985")],
            request.Fields);
    }

    /// <summary>
    /// "1985.0" is refused although its value is whole, and "99999999999" because it exceeds the
    /// largest 32-bit integer, 2147483647. The empty case types nothing at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("19x5")]
    [InlineData("1985.0")]
    [InlineData("99999999999")]
    public async Task A_birth_year_that_is_not_an_integer_is_refused_before_anything_is_sent(string year)
    {
        var (server, app) = await OpenAsync();
        await using var _ = server;
        using var __ = app;
        server.Reply(Path, "True");
        if (year.Length > 0) app.Driver.Type("Person/yearInput", year);

        // Both buttons read the same year field, so both labels must show the refusal; the frames
        // that follow would let a request slip out if one had been started.
        app.Driver.Click("Person/RegistryButton");
        app.Driver.Click("Person/DirectButton");
        app.Driver.Step(3);

        Assert.Equal("The birth year must be a whole number.", Verdict(app));
        Assert.Equal("The birth year must be a whole number.", app.Driver.TextOf("Person/_directTX"));
        Assert.Empty(server.RequestsTo(Path));
        // Only the sample check of the screen's start reached the registry.
        app.WaitFor(() => app.LogMessages.Contains("Is valid: False"), "the sample check");
        Assert.Single(server.RequestsTo(RegistrySettings.ServicePath));
    }

    [Fact]
    public async Task Tab_runs_through_the_persons_fields_and_enter_asks_the_registry()
    {
        var (server, app) = await OpenAsync();
        await using var _ = server;
        using var __ = app;
        server.Reply(Path, "True");

        // Focus starts in the name field, so the two Tabs pass the surname and reach the year. The
        // year arriving as "1985" proves the order, and Enter there does the work of the registry
        // button.
        app.Driver.Click("Person/nameInput");
        app.Driver.Press(Toolkit.Input.Key.Tab);
        app.Driver.Press(Toolkit.Input.Key.Tab);
        app.Driver.TypeText("1985");
        app.Driver.Press(Toolkit.Input.Key.Enter);

        app.WaitFor(() => Verdict(app).Length > 0, "the verdict");
        Assert.Equal("Identity is valid!", Verdict(app));
        Assert.Equal("1985", Assert.Single(server.RequestsTo(Path)).Field("year"));
    }

    [Fact]
    public async Task A_failed_exchange_is_shown_and_logged_at_error_level()
    {
        // No server listens at this address, so the connection is refused and no reply of any
        // status exists.
        var closed = FreePort.ClosedAddress();
        using var app = new AppHarness(closed);
        app.Open(ScreenNames.Identity);
        app.Driver.Type("Person/yearInput", "1985");

        app.Driver.Click("Person/RegistryButton");

        app.WaitFor(() => Verdict(app).Length > 0, "the verdict");
        var message = $"Error: Connection refused ({closed.Host}:{closed.Port})";
        Assert.Equal(message, Verdict(app));
        Assert.Contains(app.Log.Lines, l => l.Level == AppLogLevel.Error && l.Message == message);
        // The failure has to be handled by the check itself and not end up in a general handler's
        // log line.
        Assert.DoesNotContain(app.LogMessages, m => m.StartsWith("Unexpected failure"));
    }
}

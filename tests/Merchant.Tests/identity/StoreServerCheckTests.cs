/*
 * Tests the number check of the identity screen: CheckButton sends identity_id to Tallora/tk.php,
 * and the reply decides the text and colour of the result label. Most tests get a scripted
 * loopback server and an app from OpenAsync, script a reply, type a number, click and then wait,
 * because the answer arrives later. The label keeps its colour from one click to the next, so the
 * order of replies within a test matters.
 */
using Tallora.Merchant.Identity;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.TestSupport;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Identity;

public class StoreServerCheckTests
{
    /// <summary>
    /// The server starts first because its address goes into the app's configuration. Both objects
    /// belong to the caller, and the tests declare the server before the app so that the app is
    /// disposed first.
    /// </summary>
    private static async Task<(LoopbackHttpServer Server, AppHarness App)> OpenAsync(string checkArgument = "")
    {
        var server = await LoopbackHttpServer.StartAsync();
        var app = new AppHarness(server.Address, configuration: new Dictionary<string, string?>
        {
            [IdentitySettings.CheckArgumentKey] = checkArgument,
            // The sample check of the direct group goes to the same scripted server.
            [RegistrySettings.ServiceUrlKey] = new Uri(server.Address, RegistrySettings.ServicePath).ToString(),
        });
        app.Open(ScreenNames.Identity);
        return (server, app);
    }

    /// <summary>
    /// Looks the label up anew on each call, so it also finds the current one after the screen has
    /// been left and opened again.
    /// </summary>
    private static Label Result(AppHarness app) => app.Driver.Find("Number/_verifyTX").Require<Label>();

    /// <summary>
    /// A field that is not empty wins, even over a configured argument. With both empty, an empty
    /// identity_id is still sent. Nothing is trimmed: " 123 " goes out with both of its spaces.
    /// </summary>
    [Theory]
    [InlineData("12345678901", "", "12345678901")]
    [InlineData("12345678901", "10000000146", "12345678901")]
    [InlineData("", "10000000146", "10000000146")]
    [InlineData("", "", "")]
    [InlineData(" 123 ", "", " 123 ")]
    public async Task The_field_is_sent_as_typed_or_else_the_binding_argument(string typed, string argument, string sent)
    {
        var (server, app) = await OpenAsync(argument);
        await using var _ = server;
        using var __ = app;
        server.Reply("Tallora/tk.php", "false");
        if (typed.Length > 0) app.Driver.Type("Number/_ID", typed);

        app.Driver.Click("Number/CheckButton");

        // Waits for the label as well as the request, because the server can record a request
        // before its reply has reached the screen.
        app.WaitFor(() => server.RequestsTo("Tallora/tk.php").Count == 1 && Result(app).Text == "Inverify", "the verdict");
        var request = Assert.Single(server.RequestsTo("Tallora/tk.php"));
        Assert.Equal([new KeyValuePair<string, string>("identity_id", sent)], request.Fields);
    }

    /// <summary>
    /// The match is exact in case and whitespace, so a server page that ends its output with a line
    /// break after true is taken as a refusal. An empty body counts as a refusal too, not as an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("true", "Verify", true)]
    [InlineData("True", "Inverify", false)]
    [InlineData("true\n", "Inverify", false)]
    [InlineData("true ", "Inverify", false)]
    [InlineData("false", "Inverify", false)]
    [InlineData("", "Inverify", false)]
    public async Task Only_exactly_true_verifies(string reply, string shown, bool green)
    {
        var (server, app) = await OpenAsync();
        await using var _ = server;
        using var __ = app;
        server.Reply("Tallora/tk.php", reply);
        app.Driver.Type("Number/_ID", "10000000146");

        app.Driver.Click("Number/CheckButton");

        app.WaitFor(() => Result(app).Text.Length > 0, "the verdict");
        Assert.Equal(shown, Result(app).Text);
        Assert.Equal(green ? IdentityValidation.VerifyColor : IdentityValidation.InverifyColor, Result(app).Color);
        // Success describes the request, not the verdict: it is logged for a refused number as
        // well.
        Assert.Contains("Success", app.LogMessages);
        // The reply is logged unchanged, so for "true " the message keeps its trailing space.
        Assert.Contains("Response: " + reply, app.LogMessages);
    }

    [Fact]
    public async Task A_404_shows_the_error_in_the_colour_the_label_had_and_red_turns_green()
    {
        var (server, app) = await OpenAsync();
        await using var _ = server;
        using var __ = app;
        app.Driver.Type("Number/_ID", "10000000146");

        // The three clicks share one app because each starts from the colour the one before left.
        // Their result texts all differ, so no wait can be satisfied by the text of the previous
        // click.
        server.Reply("Tallora/tk.php", "false");
        app.Driver.Click("Number/CheckButton");
        app.WaitFor(() => Result(app).Text == "Inverify", "the red verdict");
        Assert.Equal(IdentityValidation.InverifyColor, Result(app).Color);

        server.Reply("Tallora/tk.php", "true");
        app.Driver.Click("Number/CheckButton");
        app.WaitFor(() => Result(app).Text == "Verify", "the green verdict");
        Assert.Equal(IdentityValidation.VerifyColor, Result(app).Color);

        server.Reply("Tallora/tk.php", "Not here", status: 404);
        app.Driver.Click("Number/CheckButton");
        app.WaitFor(() => Result(app).Text.StartsWith("Error: "), "the error");
        Assert.Equal("Error: HTTP/1.1 404 Not Found", Result(app).Text);
        // An error changes the text but not the colour. The label was green from the second click,
        // so green here shows that it was left alone.
        Assert.Equal(IdentityValidation.VerifyColor, Result(app).Color);
        Assert.Contains(app.Log.Lines, l => l.Level == AppLogLevel.Error && l.Message == "Error: HTTP/1.1 404 Not Found");
        Assert.Contains("ProtocolError", app.LogMessages);
    }

    [Fact]
    public async Task The_result_is_empty_again_when_the_screen_opens_again()
    {
        var (server, app) = await OpenAsync();
        await using var _ = server;
        using var __ = app;
        server.Reply("Tallora/tk.php", "true");
        app.Driver.Type("Number/_ID", "10000000146");
        app.Driver.Click("Number/CheckButton");
        app.WaitFor(() => Result(app).Text == "Verify", "the verdict");

        // Each click is followed by a step so that the change of screen has taken effect before
        // the screen name is read.
        app.Driver.Click("Back");
        app.Driver.Step();
        Assert.Equal(ScreenNames.Main, app.Driver.ScreenName);
        app.Driver.Click("Tools/IdentityButton");
        app.Driver.Step();

        Assert.Equal(ScreenNames.Identity, app.Driver.ScreenName);
        Assert.Equal("", Result(app).Text);
    }

    [Fact]
    public async Task No_connection_shows_the_socket_error()
    {
        // OpenAsync would start a server, so the app is built here against a closed port. The
        // registry address is set to the same port because without that key the sample check would
        // go to the published service.
        var closed = FreePort.ClosedAddress();
        using var app = new AppHarness(closed, configuration: new Dictionary<string, string?>
        {
            [RegistrySettings.ServiceUrlKey] = new Uri(closed, RegistrySettings.ServicePath).ToString(),
        });
        app.Open(ScreenNames.Identity);
        app.Driver.Type("Number/_ID", "10000000146");

        app.Driver.Click("Number/CheckButton");

        app.WaitFor(() => Result(app).Text.StartsWith("Error: "), "the error");
        Assert.Equal($"Error: Connection refused ({closed.Host}:{closed.Port})", Result(app).Text);
        // A connection that never came about is logged as ConnectionError, while a reply with
        // status 404 gives ProtocolError.
        Assert.Contains("ConnectionError", app.LogMessages);
    }
}

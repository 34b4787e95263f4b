/*
 * Drives the password change window the way a user would, from the button on Main to the text it
 * shows and the form fields the store receives. Each test builds its own harness against a
 * reference store, a scripted loopback server or a closed port, and opens the window through
 * OpenWindow; apart from the reopening test, they then fill it with Type and press ChangeButton. A
 * press returns before its reply is in, so a test waits until resultText holds the outcome before
 * checking what depends on it.
 */
using Tallora.Merchant.Accounts;
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Accounts;

public class ChangePasswordWindowTests
{
    /// <summary>
    /// The setting has to be in place before Main opens, because the name Main shows then is the
    /// one the window takes over. The two asserts end a test early if the window is not up or shows
    /// another account.
    /// </summary>
    private static ChangePasswordWindow OpenWindow(AppHarness app, string user)
    {
        app.Settings.Set(SettingKeys.Username, user);
        app.Open(ScreenNames.Main);
        app.Driver.Click("Tools/ChangePasswordButton");
        Assert.True(app.Driver.Find("ChangePassword").IsActiveInHierarchy);
        Assert.Equal(user, app.Driver.TextOf("ChangePassword/Card/usernameInput"));
        return app.Driver.Find("ChangePassword").Require<ChangePasswordWindow>();
    }

    /// <summary>
    /// Assigning Text replaces whatever the fields held, without focus or key presses; that is how
    /// a second call can turn a differing pair into a matching one.
    /// </summary>
    private static void Type(AppHarness app, string password, string confirm)
    {
        app.Driver.Find("ChangePassword/Card/newPasswordInput").Require<TextField>().Text = password;
        app.Driver.Find("ChangePassword/Card/ConfirmPassword").Require<TextField>().Text = confirm;
    }

    [Fact]
    public async Task The_new_password_is_sent_for_the_signed_in_account_and_then_signs_in()
    {
        await using var store = await ReferenceStore.StartAsync();
        using var app = new AppHarness(store.Address);
        // The account has to exist and accept its old password first, so that the sign-in at the
        // end can be put down to the change alone.
        var create = await app.Http.PostFormAsync(app.Services.Paths.CreateAccount,
            [new("name", "ayse"), new("password", "eski-1"), new("email", "ayse@example.com")], ReplyLimit.Message);
        Assert.Contains("true", create.Text);
        var signIn = await app.Http.PostFormAsync(app.Services.Paths.SignIn, [new("name", "ayse"), new("password", "eski-1")], ReplyLimit.Message);
        Assert.Contains("true", signIn.Text);

        OpenWindow(app, "ayse");
        Type(app, "yeni şifre-2", "yeni şifre-2");
        app.Driver.Click("ChangePassword/Card/ChangeButton");
        // Checked straight after the click, before any wait: once the reply has been handled the
        // busy sign is gone again.
        Assert.True(app.Driver.Find("ChangePassword/Card/Busy").IsActiveInHierarchy);
        app.WaitFor(() => app.Driver.TextOf("ChangePassword/Card/resultText") != "", "the result");

        Assert.Equal("Password changed successfully!", app.Driver.TextOf("ChangePassword/Card/resultText"));
        Assert.False(app.Driver.Find("ChangePassword/Card/Busy").IsActiveInHierarchy);
        Assert.Contains("Password changed successfully!", app.LogMessages);
        // The success text only shows what the window made of the reply. This sign-in goes to the
        // store without the window and proves that the new password arrived whole, blank and ş
        // included.
        var again = await app.Http.PostFormAsync(app.Services.Paths.SignIn, [new("name", "ayse"), new("password", "yeni şifre-2")], ReplyLimit.Message);
        Assert.Contains("true", again.Text);
    }

    [Fact]
    public void With_no_connection_the_result_and_the_log_show_the_error()
    {
        var closed = FreePort.ClosedAddress();
        using var app = new AppHarness(closed);
        OpenWindow(app, "ayse");
        // Two empty entries count as a matching pair, so this press does reach the network and
        // meets the refused connection.
        Type(app, "", "");
        app.Driver.Click("ChangePassword/Card/ChangeButton");
        app.WaitFor(() => app.Driver.TextOf("ChangePassword/Card/resultText") != "", "the result");
        var text = app.Driver.TextOf("ChangePassword/Card/resultText")!;
        Assert.Equal($"Error: Connection refused (127.0.0.1:{closed.Port})", text);
        Assert.Contains(app.Log.Lines, l => l.Message == text && l.Level == AppLogLevel.Error);
    }

    [Fact]
    public async Task A_confirmation_that_differs_sends_nothing()
    {
        await using var server = await LoopbackHttpServer.StartAsync();
        server.Reply("Quenlo/loginphp/changepassword.php", "done");
        using var app = new AppHarness(server.Address);
        OpenWindow(app, "ayse");
        Type(app, "one", "two");
        app.Driver.Click("ChangePassword/Card/ChangeButton");
        // Read without a wait, since a differing pair is turned down within the click itself.
        Assert.Equal("The two passwords differ.", app.Driver.TextOf("ChangePassword/Card/resultText"));
        Assert.False(app.Driver.Find("ChangePassword/Card/Busy").IsActiveInHierarchy);

        // A matching pair goes out and is answered; by then a request of the first press would have arrived too.
        Type(app, "two", "two");
        app.Driver.Click("ChangePassword/Card/ChangeButton");
        // Waits for the exact text rather than for any text: the label may still hold the message
        // about differing passwords, which would end a looser wait at once.
        app.WaitFor(() => app.Driver.TextOf("ChangePassword/Card/resultText") == "Password changed successfully!", "the second press's reply");

        var request = Assert.Single(server.Requests);
        Assert.Equal([new("username", "ayse"), new("new_password", "two")], request.Fields);
    }

    [Fact]
    public void Every_opening_shows_the_name_Main_shows_then()
    {
        using var app = new AppHarness(FreePort.ClosedAddress());
        OpenWindow(app, "ayse");
        app.Driver.Click("ChangePassword/Card/CloseButton");
        Assert.False(app.Driver.Find("ChangePassword").IsActiveInHierarchy);

        // Whatever the header shows when the window opens again is what the window shows and sends.
        app.Driver.Find("UserTX").Require<Label>().Text = "mehmet";
        // Only the label was changed and the setting still says "ayse", so "mehmet" can come from
        // nowhere but the label, read anew at this opening.
        app.Driver.Click("Tools/ChangePasswordButton");

        Assert.Equal("mehmet", app.Driver.TextOf("ChangePassword/Card/usernameInput"));
    }

    [Fact]
    public async Task A_double_press_while_the_request_is_out_sends_one_request()
    {
        await using var server = await LoopbackHttpServer.StartAsync();
        server.Reply("Quenlo/loginphp/changepassword.php", "done");
        using var app = new AppHarness(server.Address);
        OpenWindow(app, "ayse");
        Type(app, "yeni-3", "yeni-3");
        // Holding the reply keeps the first request open for as long as the second press needs; an
        // early reply would re-enable the button and make that press a legitimate new request.
        server.HoldReplies();
        app.Driver.Click("ChangePassword/Card/ChangeButton");
        app.WaitFor(() => server.Requests.Count == 1, "the request");
        Assert.False(app.Driver.Find("ChangePassword/Card/ChangeButton").Require<Button>().Interactable);
        Assert.True(app.Driver.Find("ChangePassword/Card/ChangeButton").Require<BusyMark>().IsBusy);
        app.Driver.Click("ChangePassword/Card/ChangeButton");
        // Moves the app on while the reply is still held, so that a request started by the second
        // press would get out and be counted below.
        app.Driver.Step(3);

        server.ReleaseReplies();
        app.WaitFor(() => app.Driver.TextOf("ChangePassword/Card/resultText") == "Password changed successfully!", "the reply");
        Assert.Single(server.Requests);
        Assert.True(app.Driver.Find("ChangePassword/Card/ChangeButton").Require<Button>().Interactable);
    }
}

/*
 * Drives the "Login" screen's sign-in, logout, recovery and quit paths on a headless host and
 * checks what reached the server and what stayed in the static account state. Most tests open a
 * LoginSession, which clears that state and shows the screen, then script a reply, fill the fields
 * and submit. The reply arrives later, so a test waits for a screen or a message before it
 * asserts. Input checks, by contrast, are read straight after the click.
 */
using Brindle;
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Tests.Accounts;

/// <summary>
/// Account and DatabaseInteractor.Luser are static, so classes that touch them share one xUnit
/// collection and run one after another; run in parallel they would overwrite each other's login.
/// </summary>
[Collection(LoginScreenState.Name)]
public class LoginTests
{
    /// <summary>
    /// Matched character for character, including the space on each side of the line feed; the near
    /// misses further down each break one detail of it.
    /// </summary>
    private const string Success = "Successfully logged in! \n Loading...";

    [Fact]
    public async Task The_exact_success_reply_records_the_account_and_opens_Character_Selection()
    {
        await using var s = await LoginSession.StartAsync();
        // The stored merchant name differs from the one typed, so the later check would show it if
        // this login wrote over the merchant's setting.
        s.App.Settings.Set(SettingKeys.Username, "merchant7");
        s.Server.Reply(LoginSession.LoginPath, Success);

        s.FillLogin("ayse", "secret-1");
        s.Driver.Click("LoginCard/LoginButton");
        s.App.WaitFor(() => s.Driver.ScreenName == ScreenNames.CharacterSelection, "Character Selection");

        Assert.Equal("ayse", Account.user);
        Assert.Equal("ayse", s.Driver.TextOf("UserTX"));
        Assert.Equal("merchant7", s.App.Settings.Get(SettingKeys.Username));
        Assert.Null(s.App.Settings.Get("Account"));
    }

    /// <summary>
    /// The first five rows are near misses of the success text: a missing ending, a carriage
    /// return, a lost space, a trailing line feed and a lower-case first letter. A looser
    /// comparison, such as trimming or a prefix test, would let some of them log in.
    /// </summary>
    [Theory]
    [InlineData("Successfully logged in!")]
    [InlineData("Successfully logged in! \r\n Loading...")]
    [InlineData("Successfully logged in!\n Loading...")]
    [InlineData("Successfully logged in! \n Loading...\n")]
    [InlineData("successfully logged in! \n Loading...")]
    [InlineData("Wrong password.")]
    public async Task Any_other_reply_is_shown_as_it_came_and_does_not_log_in(string reply)
    {
        await using var s = await LoginSession.StartAsync();
        s.Server.Reply(LoginSession.LoginPath, reply);

        s.FillLogin("ayse", "secret");
        s.Driver.Click("LoginCard/LoginButton");
        s.WaitForMessage(reply);
        // Two more steps give a screen change that was wrongly started the time to happen before
        // the screen name is read.
        s.Driver.Step(2);

        Assert.Equal(ScreenNames.Login, s.Driver.ScreenName);
        Assert.Null(Account.user);
        Assert.True(s.LoginShown);
    }

    [Fact]
    public async Task The_login_sends_user_then_password_as_typed_without_trimming()
    {
        await using var s = await LoginSession.StartAsync();
        s.Server.Reply(LoginSession.LoginPath, "Wrong password.");

        // Spaces at the ends and inside both values show up any trimming, and the ordered
        // comparison of the fields below also pins user before password.
        s.FillLogin(" Ali Can-1 ", " p-w 2 ");
        s.PressEnter();
        s.WaitForMessage("Wrong password.");

        var request = Assert.Single(s.Server.Requests);
        Assert.Equal(LoginSession.LoginPath, request.Path);
        Assert.Equal([new("user", " Ali Can-1 "), new("password", " p-w 2 ")], request.Fields);
    }

    /// <summary>
    /// The row with only a password relies on the session having cleared DatabaseInteractor.Luser:
    /// a name left from an earlier login would stand in for the missing one, and the request would
    /// go out.
    /// </summary>
    [Theory]
    [InlineData("ayse", "")]
    [InlineData("", "secret")]
    public async Task A_missing_field_is_reported_and_nothing_is_sent(string user, string password)
    {
        await using var s = await LoginSession.StartAsync();
        s.FillLogin(user, password);
        s.Driver.Click("LoginCard/LoginButton");

        Assert.True(s.PanelShown);
        Assert.Equal("Please enter all the fields.", s.PanelText);
        Assert.Empty(s.Server.Requests);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task A_transport_failure_is_shown_with_its_error_and_the_group_stays(bool registration, bool closedPort)
    {
        await using var server = await LoopbackHttpServer.StartAsync();
        // The failing reply carries the success text as its body, so the test also shows that the
        // status is judged before the text. A client that looked only at the body would log in
        // here.
        server.Reply(LoginSession.LoginPath, Success, 500);
        server.Reply(LoginSession.RegisterPath, "Registered.", 500);
        var address = closedPort ? FreePort.ClosedAddress() : server.Address;
        // This session owns no scripted server and its Server property would throw, so replies are
        // scripted on the local one. Being declared later, the session is also disposed first,
        // while the server still runs.
        await using var s = LoginSession.Against(address);

        if (registration) s.FillRegistration("ayse", "ayse@example.com", "secret", "secret");
        else s.FillLogin("ayse", "secret");
        s.PressEnter();

        // With status 500 the panel reads "ERROR: HTTP/1.1 500 Internal Server Error.  Please
        // check your internet connection and retry.", with two spaces after the full stop.
        string error = closedPort ? $"Connection refused (127.0.0.1:{address.Port})" : "HTTP/1.1 500 Internal Server Error";
        s.WaitForMessage("ERROR: " + error + ".  Please check your internet connection and retry.");
        Assert.Equal(registration, s.RegisterShown);
        Assert.Equal(!registration, s.LoginShown);
        Assert.Null(Account.user);
    }

    [Fact]
    public async Task After_a_logout_the_fields_are_empty_but_a_password_alone_logs_in_with_the_last_name()
    {
        await using var s = await LoginSession.StartAsync();
        s.Server.Reply(LoginSession.LoginPath, Success);
        // A reply of "0" means no characters, which brings up the roster message awaited below.
        s.Server.Reply("Scripts/checkcharacters.php", "0");
        s.FillLogin("ayse", "secret");
        s.PressEnter();
        s.App.WaitFor(() => s.Driver.ScreenName == ScreenNames.CharacterSelection, "Character Selection");
        // The roster greets an account without characters with a message; it is closed first.
        s.App.WaitFor(() => s.PanelText == "No characters found, please create one.", "the roster's message");
        s.PressEnter();

        s.Driver.Click("LogoutButton");
        Assert.Equal(ScreenNames.Login, s.Driver.ScreenName);
        Assert.Null(Account.user);
        Assert.Equal("", s.Driver.TextOf("LoginCard/LuserText"));
        Assert.Equal("", s.Driver.TextOf("LoginCard/LpasswordText"));

        // The empty name is left untyped, so the name sent can only come from what the first login
        // left in DatabaseInteractor.Luser.
        s.FillLogin("", "again");
        s.PressEnter();
        s.App.WaitFor(() => s.Driver.ScreenName == ScreenNames.CharacterSelection, "Character Selection again");

        Assert.Equal("ayse", Account.user);
        // Index 1 is the second login; index 0 is the one made before the logout.
        Assert.Equal([new("user", "ayse"), new("password", "again")], s.Server.RequestsTo(LoginSession.LoginPath)[1].Fields);
    }

    [Fact]
    public async Task Opening_the_screen_forgets_the_account_and_the_count_goes_back_to_999()
    {
        await using var s = await LoginSession.StartAsync();
        Account.user = "ayse";
        Account.Faction = "North";
        Account.charactersnumber = 0;

        // The session has already opened the screen once, so the values set above can only be
        // cleared by this second opening.
        s.App.Open(ScreenNames.Login);

        Assert.Null(Account.user);
        Assert.Null(Account.Faction);
        Assert.Equal(999, Account.charactersnumber);
    }

    [Fact]
    public async Task Forgot_password_opens_the_recovery_page_in_the_browser()
    {
        await using var s = await LoginSession.StartAsync();
        s.Driver.Click("LoginCard/ForgotPasswordButton");

        Assert.Equal([s.Server.Address + "Tallora/recoverpassword.php"], s.App.Device.OpenedAddresses);
        // The page goes to the device's browser; the app itself requests nothing.
        Assert.Empty(s.Server.Requests);
    }

    [Fact]
    public async Task Quit_forgets_the_account_and_quits()
    {
        await using var s = await LoginSession.StartAsync();
        Account.user = "ayse";
        Account.charactersnumber = 3;

        s.Driver.Click("LoginCard/QuitButton");

        Assert.Equal(1, s.App.Device.QuitCalls);
        Assert.Null(Account.user);
        Assert.Equal(999, Account.charactersnumber);
    }
}

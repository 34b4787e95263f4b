/*
 * Exercises the sign-in window through AppHarness, against a ReferenceStore or an address where
 * nothing listens. Tests that need an account call Register, which ends back on the sign-in
 * window, so SignIn can follow directly. The outcome is read from the screen shown or the
 * notification, then from what was kept: the name in Settings and the password in Credentials.
 * Values those two should hold at start-up have to be set before the screen is opened.
 */
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Accounts.AccountWindows;

public class SignInWindowTests
{
    private const string Window = "Card/SignInWindow/";

    /// <summary>
    /// Needs the sign-in window to be showing. The terms are clicked, not set, so the toggle has to
    /// be off beforehand; the title check stops a test whose account was not made.
    /// </summary>
    private static async Task Register(AppHarness app, string user, string password, string email)
    {
        var d = app.Driver;
        d.Click(Window + "ToRegister");
        d.Type("Card/RegisterWindow/UserName", user);
        d.Type("Card/RegisterWindow/Password", password);
        d.Type("Card/RegisterWindow/ConfirmPassword", password);
        d.Type("Card/RegisterWindow/Email", email);
        d.Click("Card/RegisterWindow/TermsOfUse");
        d.Click("Card/RegisterWindow/RegisterButton");
        app.WaitFor(() => d.Find("Notification").IsActiveInHierarchy, "the notification");
        Assert.Equal("Account Created", d.TextOf("Notification/Card/Title"));
        d.Click("Notification/Card/OK");
        // Everything above runs synchronously; this await only gives the async method something to
        // await.
        await Task.CompletedTask;
    }

    /// <summary>
    /// Overwrites whatever the window filled in by itself, such as a remembered name and password,
    /// and returns straight after the click without waiting for the reply.
    /// </summary>
    private static void SignIn(AppHarness app, string user, string password, bool remember)
    {
        var d = app.Driver;
        d.Find(Window + "UserName").Require<TextField>().Text = user;
        d.Find(Window + "Password").Require<TextField>().Text = password;
        d.Find(Window + "RememberMe").Require<Toggle>().IsOn = remember;
        d.Click(Window + "SignInButton");
    }

    [Fact]
    public async Task A_successful_sign_in_stores_the_name_remembers_the_password_and_opens_the_loading_screen()
    {
        await using var store = await ReferenceStore.StartAsync();
        using var app = new AppHarness(store.Address);
        app.Open(ScreenNames.SignIn);
        await Register(app, "ayse", "gizli-1", "ayse@example.com");

        SignIn(app, "ayse", "gizli-1", remember: true);
        // Looked at before any wait, while the request is still under way: the button is locked
        // against a second press and the busy sign is up.
        Assert.False(app.Driver.Find(Window + "SignInButton").Require<Button>().Interactable);
        Assert.True(app.Driver.Find(Window + "Busy").IsActiveInHierarchy);
        // Waits for any other screen, so that the next assertion can name the one reached if it is
        // not the loading screen.
        app.WaitFor(() => app.Driver.ScreenName != ScreenNames.SignIn, "the next screen");

        Assert.Equal(ScreenNames.Loading, app.Driver.ScreenName);
        Assert.Equal("ayse", app.Settings.Get(SettingKeys.Username));
        Assert.Equal("ayse", app.Settings.Get(SettingKeys.Account));
        Assert.Equal("gizli-1", await app.Credentials.GetAsync(SettingKeys.Password));
        // The password went through the form and the credential store, and neither may have
        // written it to the log.
        Assert.DoesNotContain(app.LogMessages, m => m.Contains("gizli-1"));
        app.WaitFor(() => app.Driver.ScreenName == ScreenNames.Main, "Main");
        Assert.Equal("ayse", app.Driver.TextOf("UserTX"));
    }

    [Fact]
    public async Task The_window_opens_filled_from_the_last_sign_in_and_forgets_the_password_when_asked()
    {
        await using var store = await ReferenceStore.StartAsync();
        using var app = new AppHarness(store.Address);
        // Stands for an earlier sign-in. The store has no such account, which does not matter, as
        // these values only fill the form and are never sent.
        app.Settings.Set(SettingKeys.Username, "ayse");
        await app.Credentials.SetAsync(SettingKeys.Password, "eski");
        app.Open(ScreenNames.SignIn);
        var password = app.Driver.Find(Window + "Password").Require<TextField>();
        // The remembered password is read asynchronously and may arrive after the screen has
        // opened, so the fields are checked only once it is there.
        app.WaitFor(() => password.Text.Length > 0, "the remembered password");

        Assert.Equal("ayse", app.Driver.TextOf(Window + "UserName"));
        Assert.Equal("eski", password.Text);
        // TextOf gives what is displayed, one asterisk for each of the four characters of "eski",
        // while the field's Text keeps the real value.
        Assert.Equal("****", app.Driver.TextOf(Window + "Password"));
        Assert.True(app.Driver.Find(Window + "RememberMe").Require<Toggle>().IsOn);
        Assert.False(app.Driver.Find(Window + "Busy").IsActiveInHierarchy);

        await Register(app, "mehmet", "yeni-2", "m@example.com");
        SignIn(app, "mehmet", "yeni-2", remember: false);
        app.WaitFor(() => app.Driver.ScreenName != ScreenNames.SignIn, "the next screen");
        // Signing in without "remember me" removes the stored "eski" instead of leaving it; the
        // name is stored all the same.
        Assert.Null(await app.Credentials.GetAsync(SettingKeys.Password));
        Assert.Equal("mehmet", app.Settings.Get(SettingKeys.Username));
    }

    [Fact]
    public void Remember_me_is_off_when_no_one_signed_in_before()
    {
        // No server is needed, because the form is never sent.
        using var app = new AppHarness(FreePort.ClosedAddress());
        app.Open(ScreenNames.SignIn);
        Assert.Equal("", app.Driver.TextOf(Window + "UserName"));
        Assert.False(app.Driver.Find(Window + "RememberMe").Require<Toggle>().IsOn);
    }

    /// <summary>
    /// An empty password ends in the same refusal as a wrong one.
    /// </summary>
    [Theory]
    [InlineData("wrong-password")]
    [InlineData("")]
    public async Task A_refused_sign_in_empties_both_fields_and_shows_the_notification(string password)
    {
        await using var store = await ReferenceStore.StartAsync();
        using var app = new AppHarness(store.Address);
        // Set to a name other than the one tried, so the check at the end can tell that a refused
        // sign-in leaves the stored name alone.
        app.Settings.Set(SettingKeys.Username, "earlier");
        app.Open(ScreenNames.SignIn);
        await Register(app, "ayse", "gizli-1", "ayse@example.com");

        SignIn(app, "ayse", password, remember: true);
        app.WaitFor(() => app.Driver.Find("Notification").IsActiveInHierarchy, "the notification");

        Assert.Equal("Login Failed", app.Driver.TextOf("Notification/Card/Title"));
        Assert.Equal("Username or password wrong! You may need to activate your account!", app.Driver.TextOf("Notification/Card/Text"));
        // The name field ends empty, not filled again with the stored "earlier".
        Assert.Equal("", app.Driver.TextOf(Window + "UserName"));
        Assert.Equal("", app.Driver.TextOf(Window + "Password"));
        Assert.True(app.Driver.Find(Window + "SignInButton").Require<Button>().Interactable);
        Assert.False(app.Driver.Find(Window + "Busy").IsActiveInHierarchy);
        Assert.Equal("earlier", app.Settings.Get(SettingKeys.Username));
        Assert.Equal(ScreenNames.SignIn, app.Driver.ScreenName);
    }

    [Fact]
    public void An_unreachable_server_is_a_refused_sign_in_and_the_reason_is_logged()
    {
        // Kept in a variable because the expected log line contains the port, which is known only
        // at run time.
        var closed = FreePort.ClosedAddress();
        using var app = new AppHarness(closed);
        app.Open(ScreenNames.SignIn);
        SignIn(app, "ayse", "x", remember: false);
        app.WaitFor(() => app.Driver.Find("Notification").IsActiveInHierarchy, "the notification");
        // The user sees the same title as for a wrong password; only the log tells the two cases
        // apart.
        Assert.Equal("Login Failed", app.Driver.TextOf("Notification/Card/Title"));
        Assert.Contains($"Error: Connection refused (127.0.0.1:{closed.Port})", app.LogMessages);
    }

    [Fact]
    public async Task Tab_moves_through_the_fields_and_Enter_signs_in_but_the_Enter_on_a_notification_only_closes_it()
    {
        await using var store = await ReferenceStore.StartAsync();
        using var app = new AppHarness(store.Address);
        app.Open(ScreenNames.SignIn);
        var d = app.Driver;
        var user = d.Find(Window + "UserName").Require<TextField>();
        var password = d.Find(Window + "Password").Require<TextField>();

        // The window opens on its first field.
        Assert.True(user.IsEditing);
        // TypeText names no field and goes to the one being edited, so the text lands properly
        // only if the focus is right.
        d.TypeText("nobody");
        d.Press(Toolkit.Input.Key.Tab);
        Assert.True(password.IsEditing);
        d.TypeText("x");
        // Going back to the name field also sets up the last assertion, which expects the focus to
        // return there.
        d.Press(Toolkit.Input.Key.Tab, shift: true);
        Assert.True(user.IsEditing);

        // Enter sends the form from the name field too, not just from the last one. No account
        // "nobody" exists, so a refusal follows.
        d.Press(Toolkit.Input.Key.Enter);
        app.WaitFor(() => d.Find("Notification").IsActiveInHierarchy, "the notification");
        // The keypad's Enter has to close the notification just as the main one would, and within
        // this key press, as no wait follows.
        d.Press(Toolkit.Input.Key.KeypadEnter);
        Assert.False(d.Find("Notification").IsActiveInHierarchy);
        // The Enter that closed the notification did not send the form again.
        Assert.True(d.Find(Window + "SignInButton").Require<Button>().Interactable);
        // A form sent again would show the busy sign at once, as it does right after a click on
        // the button.
        Assert.False(d.Find(Window + "Busy").IsActiveInHierarchy);
        // The focus is back where it was before the notification came up.
        Assert.True(user.IsEditing);
    }
}

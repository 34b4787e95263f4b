/*
 * Runs two sign-ins in one app against one reference store and shows that neither replaces the
 * other. The merchant "ayse" signs in first and "mehmet" logs in on the "Login" screen second, so
 * a shared session would belong to "mehmet" by the time the merchant changes the password. The
 * order matters: with the merchant last, the password change would succeed even with a shared
 * session. The end checks both sides, the stored password and the roster's session.
 */
using Brindle;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Accounts;

/// <summary>The merchant's sign-in and the roster's "Login" sign-in keep sessions of their own.</summary>
[Collection(LoginScreenState.Name)]
public class SessionSeparationTests
{
    [Fact]
    public async Task After_a_Login_sign_in_as_someone_else_the_merchant_still_changes_the_password()
    {
        await using var store = await ReferenceStore.StartAsync();
        // This test builds its own harness instead of a LoginSession, so it clears the static
        // login state itself.
        DatabaseInteractor.Luser = "";
        Account.ResetValues();
        using var app = new AppHarness(store.Address);
        var d = app.Driver;

        // The merchant registers and signs in through the account windows, reaching "Main".
        app.Open(ScreenNames.SignIn);
        d.Click("Card/SignInWindow/ToRegister");
        d.Type("Card/RegisterWindow/UserName", "ayse");
        d.Type("Card/RegisterWindow/Password", "eski-1");
        d.Type("Card/RegisterWindow/ConfirmPassword", "eski-1");
        d.Type("Card/RegisterWindow/Email", "ayse@example.com");
        d.Click("Card/RegisterWindow/TermsOfUse");
        d.Click("Card/RegisterWindow/RegisterButton");
        app.WaitFor(() => d.Find("Notification").IsActiveInHierarchy, "the registration");
        Assert.Equal("Account Created", d.TextOf("Notification/Card/Title"));
        d.Click("Notification/Card/OK");
        // Assigning Text sets the whole value, whatever the field already holds.
        d.Find("Card/SignInWindow/UserName").Require<TextField>().Text = "ayse";
        d.Find("Card/SignInWindow/Password").Require<TextField>().Text = "eski-1";
        d.Click("Card/SignInWindow/SignInButton");
        app.WaitFor(() => d.ScreenName == ScreenNames.Main, "Main");

        // Someone else registers and logs in on the roster's "Login" screen.
        app.Open(ScreenNames.Login);
        d.Click("LoginCard/ToRegisterButton");
        d.Type("RegisterCard/RuserText", "mehmet");
        d.Type("RegisterCard/RemailText", "mehmet@example.com");
        d.Type("RegisterCard/RpasswordText", "roster-1");
        d.Type("RegisterCard/RrePassText", "roster-1");
        d.Click("RegisterCard/RegisterButton");
        // Waits for whatever replaces the processing text; the registration is proved by the login
        // that follows.
        app.WaitFor(() => d.TextOf("MessagePanel/MessageTX") != Message.ProcessingRequest, "the registration reply");
        d.Click("MessagePanel/CloseButton");
        d.Type("LoginCard/LuserText", "mehmet");
        d.Type("LoginCard/LpasswordText", "roster-1");
        d.Click("LoginCard/LoginButton");
        app.WaitFor(() => d.ScreenName == ScreenNames.CharacterSelection, "Character Selection");
        Assert.Equal("mehmet", Account.user);

        // Back on "Main", the merchant's session still stands.
        app.Open(ScreenNames.Main);
        Assert.Equal("ayse", d.TextOf("UserTX"));
        d.Click("Tools/ChangePasswordButton");
        d.Find("ChangePassword/Card/newPasswordInput").Require<TextField>().Text = "yeni-2";
        d.Find("ChangePassword/Card/ConfirmPassword").Require<TextField>().Text = "yeni-2";
        d.Click("ChangePassword/Card/ChangeButton");
        // The result text stays empty until the password change is answered.
        app.WaitFor(() => d.TextOf("ChangePassword/Card/resultText") != "", "the result");

        Assert.Equal("Password changed successfully!", d.TextOf("ChangePassword/Card/resultText"));
        // A client of its own brings no cookies from the app, so a "true" here comes from the new
        // password and not from the merchant's existing session.
        using var fresh = new StoreHttpClient();
        var signIn = await fresh.PostFormAsync(app.Services.Paths.SignIn, [new("name", "ayse"), new("password", "yeni-2")], ReplyLimit.Message);
        Assert.Equal("true", signIn.Text);
        // The roster's client must still be accepted for "mehmet" after the merchant's password
        // change.
        var roster = await app.RosterHttp.PostFormAsync(app.Services.Paths.CheckCharacters, [new("user", "mehmet")], ReplyLimit.Message);
        Assert.True(roster.Succeeded, roster.Error);
    }
}

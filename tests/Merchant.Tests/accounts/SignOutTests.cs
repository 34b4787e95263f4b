/*
 * Checks how a merchant session ends, both with a server that answers and with one that has gone,
 * and how the "Login" screen leads back to "Sign In". SignUpAndIn brings a new account to "Main",
 * and LoadProducts then probes the session through the app's own client: it succeeds while signed
 * in and is refused with 401 afterwards. What remains on the device, the name, the password and
 * the cookies, is checked separately from what the server has ended.
 */
using System.Net;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Accounts;

/// <summary>
/// The last test opens the "Login" screen, which resets the static account state, so this class may
/// not run beside the others that use it.
/// </summary>
[Collection(LoginScreenState.Name)]
public class SignOutTests
{
    private const string Window = "Card/SignInWindow/";

    /// <summary>
    /// Needs a store in which "ayse" is not yet registered, and returns once "Main" is open.
    /// </summary>
    private static void SignUpAndIn(AppHarness app, bool remember)
    {
        var d = app.Driver;
        app.Open(ScreenNames.SignIn);
        d.Click(Window + "ToRegister");
        d.Type("Card/RegisterWindow/UserName", "ayse");
        d.Type("Card/RegisterWindow/Password", "gizli-1");
        d.Type("Card/RegisterWindow/ConfirmPassword", "gizli-1");
        d.Type("Card/RegisterWindow/Email", "ayse@example.com");
        d.Click("Card/RegisterWindow/TermsOfUse");
        d.Click("Card/RegisterWindow/RegisterButton");
        app.WaitFor(() => d.Find("Notification").IsActiveInHierarchy, "the notification");
        d.Click("Notification/Card/OK");
        d.Find(Window + "UserName").Require<TextField>().Text = "ayse";
        d.Find(Window + "Password").Require<TextField>().Text = "gizli-1";
        // Set in both cases, so the test does not depend on the toggle's starting state.
        d.Find(Window + "RememberMe").Require<Toggle>().IsOn = remember;
        d.Click(Window + "SignInButton");
        app.WaitFor(() => d.ScreenName == ScreenNames.Main, "Main");
    }

    private static Task<ExchangeOutcome> LoadProducts(AppHarness app) =>
        app.Http.PostFormAsync(app.Services.Paths.LoadItems, [new("table_name", "ayse_Items")], ReplyLimit.ProductList);

    [Theory]
    [InlineData(true, "the button")]
    [InlineData(false, "the button")]
    [InlineData(true, "Escape")]
    public async Task Sign_out_ends_the_session_and_returns_to_Sign_In_with_the_remembered_password_as_remember_me_left_it(
        bool remember, string how)
    {
        await using var store = await ReferenceStore.StartAsync();
        using var app = new AppHarness(store.Address);
        SignUpAndIn(app, remember);
        // Proves that the same request works beforehand, so the 401 below is due to the sign-out.
        Assert.True((await LoadProducts(app)).Succeeded);

        if (how == "Escape") app.Driver.Press(Key.Escape);
        else app.Driver.Click("SignOutButton");
        app.WaitFor(() => app.Driver.ScreenName == ScreenNames.SignIn, "Sign In");

        Assert.Contains("Signed out.", app.LogMessages);
        var after = await LoadProducts(app);
        Assert.Equal(HttpStatusCode.Unauthorized, after.Status);
        // The name stays; the password is there again only when remember-me kept it.
        Assert.Equal("ayse", app.Settings.Get(SettingKeys.Username));
        Assert.Equal("ayse", app.Driver.TextOf(Window + "UserName"));
        Assert.Equal(remember ? "gizli-1" : null, await app.Credentials.GetAsync(SettingKeys.Password));
        // The field is polled because it may be filled only after the screen has opened.
        app.WaitFor(() => app.Driver.Find(Window + "Password").Require<TextField>().Text == (remember ? "gizli-1" : ""), "the password field");
    }

    [Fact]
    public async Task A_sign_out_the_server_does_not_answer_still_ends_the_session_here_and_says_so_in_the_log()
    {
        await using var store = await ReferenceStore.StartAsync();
        using var app = new AppHarness(store.Address);
        SignUpAndIn(app, remember: false);
        var address = store.Address;
        // Shows that there is a session cookie to lose; without this, the empty header at the end
        // would prove nothing.
        Assert.NotEqual("", app.Http.Cookies.GetCookieHeader(address));
        // Stops the server while the merchant is signed in, so the sign-out gets no answer. The
        // using declaration disposes the store again at the end, so DisposeAsync has to bear a
        // second call.
        await store.DisposeAsync();

        app.Driver.Click("SignOutButton");
        app.WaitFor(() => app.Driver.ScreenName == ScreenNames.SignIn, "Sign In");

        // Only the beginning is compared, as the text in the parentheses depends on how the
        // connection failed.
        Assert.Contains(app.LogMessages, m => m.StartsWith("Sign-out: the store server did not end the session (", StringComparison.Ordinal));
        // No later exchange carries the old session.
        Assert.Equal("", app.Http.Cookies.GetCookieHeader(address));
    }

    [Theory]
    [InlineData("the button")]
    [InlineData("Escape")]
    public void Login_leads_back_to_the_merchant_sign_in(string how)
    {
        using var app = new AppHarness();
        app.Open(ScreenNames.Login);
        Assert.Equal("Merchant sign-in", app.Driver.TextOf("MerchantSignInButton/Text"));

        if (how == "Escape") app.Driver.Press(Key.Escape);
        else app.Driver.Click("MerchantSignInButton");

        app.WaitFor(() => app.Driver.ScreenName == ScreenNames.SignIn, "Sign In");
    }
}

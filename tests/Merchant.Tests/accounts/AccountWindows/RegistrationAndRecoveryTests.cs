/*
 * Drives the registration and recovery windows through AppHarness, from the sign-in screen to the
 * notification that answers each press. LoopbackHttpServer gives a fixed reply and records its
 * requests, for the test that counts them; ReferenceStore keeps real accounts and writes mail to
 * an outbox, for the tests that depend on earlier steps. Replies come later than the click, so
 * those tests wait for the notification and close it with OK before going on.
 */
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Accounts.AccountWindows;

public class RegistrationAndRecoveryTests
{
    private const string Register = "Card/RegisterWindow/";

    /// <summary>
    /// Sets the values directly instead of typing, so a second call replaces what the first left,
    /// and the terms toggle ends in the given state whatever it was before.
    /// </summary>
    private static void Fill(AppHarness app, string user, string password, string confirm, string email, bool terms)
    {
        var d = app.Driver;
        d.Find(Register + "UserName").Require<TextField>().Text = user;
        d.Find(Register + "Password").Require<TextField>().Text = password;
        d.Find(Register + "ConfirmPassword").Require<TextField>().Text = confirm;
        d.Find(Register + "Email").Require<TextField>().Text = email;
        d.Find(Register + "TermsOfUse").Require<Toggle>().IsOn = terms;
    }

    /// <summary>
    /// Reads the two labels without checking that the notification is up, so a caller expecting a
    /// server's reply has to wait first.
    /// </summary>
    private static (string Title, string Text) Notice(AppHarness app) =>
        (app.Driver.TextOf("Notification/Card/Title")!, app.Driver.TextOf("Notification/Card/Text")!);

    // The first failing check wins: empty fields, then the confirmation, then the address, then the terms.
    [Theory]
    [InlineData("", "a", "b", "bad", false, "You need to complete all fields!")]
    [InlineData("ayse", "a", "b", "bad", false, "Password does not match confirm password!")]
    [InlineData("ayse", "a", "a", "bad", false, "Please enter a valid email!")]
    [InlineData("ayse", "a", "a", "ayse@example.com", false, "You need to accept the terms of use!")]
    public async Task The_form_is_checked_before_anything_is_sent(string user, string password, string confirm, string email,
        bool terms, string expected)
    {
        await using var server = await LoopbackHttpServer.StartAsync();
        // This fixed reply is what the window turns into "Account Created" further down.
        server.Reply("Tallora//createAccount.php", "true");
        using var app = new AppHarness(server.Address);
        app.Open(ScreenNames.SignIn);
        app.Driver.Click("Card/SignInWindow/ToRegister");
        Fill(app, user, password, confirm, email, terms);
        app.Driver.Click(Register + "RegisterButton");
        // There is no wait here: a failed check has to show its notice within the click itself. In
        // the second row "a" and "b" differ, so that message wins although "bad" is no address and
        // the terms are off.
        Assert.Equal(("Error", expected), Notice(app));
        Assert.False(app.Driver.Find(Register + "Busy").IsActiveInHierarchy);

        // Mended, the form goes out and is answered; by then a request of the refused press would have arrived too.
        app.Driver.Click("Notification/Card/OK");
        Fill(app, "ayse", "a", "a", "ayse@example.com", true);
        app.Driver.Click(Register + "RegisterButton");
        app.WaitFor(() => Notice(app).Title == "Account Created", "the mended form's reply");
        Assert.Equal("ayse@example.com", Assert.Single(server.Requests).Field("email"));
    }

    [Fact]
    public async Task A_taken_name_is_refused_and_the_form_stays()
    {
        await using var store = await ReferenceStore.StartAsync();
        using var app = new AppHarness(store.Address);
        app.Open(ScreenNames.SignIn);
        app.Driver.Click("Card/SignInWindow/ToRegister");
        // Both rounds send the same form: the first creates the account, and the second meets the
        // name already in the store.
        foreach (var expected in new[] { "Account Created", "Error" })
        {
            // A created account leads back to the sign-in window, so the second round has to open
            // the form again.
            if (expected == "Error") app.Driver.Click("Card/SignInWindow/ToRegister");
            Fill(app, "ayse", "pw-1", "pw-1", "ayse@example.com", true);
            app.Driver.Click(Register + "RegisterButton");
            // Closing the first round's notification with OK matters here: left open, it would
            // satisfy this wait before the second reply came.
            app.WaitFor(() => app.Driver.Find("Notification").IsActiveInHierarchy, "the notification");
            Assert.Equal(expected, Notice(app).Title);
            app.Driver.Click("Notification/Card/OK");
        }
        // Read after OK has closed the notification, which works because the hidden label keeps
        // its last text.
        Assert.Equal("Username already exists!", app.Driver.Find("Notification/Card/Text").Require<Label>().Text);
        Assert.True(app.Driver.Find("Card/RegisterWindow").IsActiveInHierarchy);
    }

    [Fact]
    public async Task Recovery_checks_the_address_and_reports_a_sent_link_or_no_account()
    {
        await using var store = await ReferenceStore.StartAsync();
        using var app = new AppHarness(store.Address);
        app.Open(ScreenNames.SignIn);
        app.Driver.Click("Card/SignInWindow/ToRegister");
        // The account has to exist before recovery, or the last address below would be answered
        // like the unknown one.
        Fill(app, "ayse", "pw-1", "pw-1", "ayse@example.com", true);
        app.Driver.Click(Register + "RegisterButton");
        app.WaitFor(() => app.Driver.Find("Notification").IsActiveInHierarchy, "the notification");
        app.Driver.Click("Notification/Card/OK");

        app.Driver.Click("Card/SignInWindow/ToRecover");
        var email = app.Driver.Find("Card/RecoverWindow/Email").Require<TextField>();
        // The three rounds reuse one field and one window, so they also show that the recovery
        // form stays usable after each notice.
        foreach (var (address, expected) in new[]
                 {
                     ("not-an-address", ("Error", "Please enter a valid email!")),
                     ("nobody@example.com", ("Error", "No corresponding account found!")),
                     ("ayse@example.com", ("Password Recovered", "Your password has beed send to your email address. You may login now.")),
                 })
        {
            email.Text = address;
            app.Driver.Click("Card/RecoverWindow/RecoverButton");
            app.WaitFor(() => app.Driver.Find("Notification").IsActiveInHierarchy, "the notification");
            Assert.Equal(expected, Notice(app));
            app.Driver.Click("Notification/Card/OK");
        }

        // One mail, to the account's address, with a one-time link back to the store server and no password.
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(store.Server.OutboxDirectory!)));
        // The line break put in front lets the header match even as the first line, while still
        // requiring the whole line to be equal.
        Assert.Contains("\r\nTo: ayse@example.com\r\n", "\r\n" + mail);
        var link = Assert.Single(System.Text.RegularExpressions.Regex.Matches(mail, @"https?://\S+")).Value;
        // Only the start is compared, because the token's value is not known to the test.
        Assert.StartsWith(new Uri(store.Address, "Tallora/recoverpassword.php?token=").AbsoluteUri, link);
        Assert.DoesNotContain("pw-1", mail);
    }
}

/*
 * Runs a single theory over the product of five screens and the Fault values. Open brings a screen
 * up once; in each round Submit fills and sends it, and AssertFailedAndUsable waits for the
 * failure, checks it and dismisses any panel or notification, so that the next round starts from
 * what this one left. FaultyStore supplies the address, the client's time limit, the number of
 * rounds and the verdict on whether an error text is its own. Screens are told apart by plain
 * strings, which the helpers must agree on.
 */
using Brindle;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Accounts;

/// <summary>
/// Each account exchange against a store server that lets it down: every try ends in the screen's
/// own failure path, the screen can be used again at once, and the reason is where it belongs.
/// </summary>
[Collection(LoginScreenState.Name)]
public class ExchangeFaultTests
{
    /// <summary>
    /// The prefixes end in a slash, so a widget's name can be appended directly: SignIn + "Busy"
    /// gives "Card/SignInWindow/Busy".
    /// </summary>
    private const string SignIn = "Card/SignInWindow/";
    private const string Register = "Card/RegisterWindow/";
    private const string Recover = "Card/RecoverWindow/";
    private const string ChangePassword = "ChangePassword/Card/";

    /// <summary>
    /// Five screens times five faults make 25 cases. A new Fault value joins by itself, but a new
    /// screen name needs its own branch in the helpers: Open and Submit would do nothing for it,
    /// and AssertFailedAndUsable would treat it as the recovery window.
    /// </summary>
    public static TheoryData<string, Fault> Cases()
    {
        var cases = new TheoryData<string, Fault>();
        foreach (var screen in new[] { "sign-in window", "registration window", "recovery window", "Login screen", "password change" })
            foreach (var fault in Enum.GetValues<Fault>())
                cases.Add(screen, fault);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Every_try_ends_in_the_failure_path_and_leaves_the_screen_usable(string screen, Fault fault)
    {
        await using var store = await FaultyStore.StartAsync(fault);
        // The login name and the account are static and survive from one case to the next, so they
        // are emptied before the app starts; otherwise the null check on the user at the end could
        // see an earlier test's value.
        DatabaseInteractor.Luser = "";
        Account.ResetValues();
        using var app = new AppHarness(store.Address, timeout: store.ClientTimeout);
        Open(app, screen);

        // One round for most faults and 40 for resets, all on the same open screen: a round can
        // only pass if the one before it left the screen usable.
        for (int round = 0; round < store.Rounds; round++)
        {
            // Taken before the press so that skipping this many lines leaves just this round's
            // errors. With three lines logged so far, Skip(3) starts at the fourth.
            int errorsBefore = ErrorLines(app).Count;
            Submit(app, screen);
            AssertFailedAndUsable(app, screen, store, errorsBefore, round);
        }

        // The redirect's target would answer "true", so a client that followed the redirect could
        // take the failure for a success. An empty request list shows that it did not.
        if (store.RedirectTarget != null) Assert.Empty(store.RedirectTarget.Requests);
        Assert.DoesNotContain(app.LogMessages, m => m.StartsWith("Unexpected failure", StringComparison.Ordinal));
        // Some of these faults carry "true" in a body, yet none may count as a sign-in, so neither
        // a user nor a stored name may remain.
        Assert.Null(Account.user);
        Assert.Null(app.Settings.Get(SettingKeys.Username));
    }

    private static void Open(AppHarness app, string screen)
    {
        switch (screen)
        {
            case "sign-in window":
                app.Open(ScreenNames.SignIn);
                break;
            case "registration window":
                app.Open(ScreenNames.SignIn);
                app.Driver.Click(SignIn + "ToRegister");
                break;
            case "recovery window":
                app.Open(ScreenNames.SignIn);
                app.Driver.Click(SignIn + "ToRecover");
                break;
            case "Login screen":
                app.Open(ScreenNames.Login);
                break;
            case "password change":
                app.Settings.Set(SettingKeys.Username, "ayse");
                app.Open(ScreenNames.Main);
                app.Driver.Click("Tools/ChangePasswordButton");
                // The name shown is not the one that signed in here: nothing may store it.
                app.Settings.Delete(SettingKeys.Username);
                break;
        }
    }

    /// <summary>
    /// Fills the fields anew each round, because a failed sign-in empties them. The values have to
    /// get past the screen's own checks, hence equal passwords and the accepted terms; otherwise
    /// nothing would be sent and the fault never met.
    /// </summary>
    private static void Submit(AppHarness app, string screen)
    {
        var d = app.Driver;
        switch (screen)
        {
            case "sign-in window":
                d.Find(SignIn + "UserName").Require<TextField>().Text = "ayse";
                d.Find(SignIn + "Password").Require<TextField>().Text = "gizli-1";
                d.Click(SignIn + "SignInButton");
                break;
            case "registration window":
                d.Find(Register + "UserName").Require<TextField>().Text = "ayse";
                d.Find(Register + "Password").Require<TextField>().Text = "gizli-1";
                d.Find(Register + "ConfirmPassword").Require<TextField>().Text = "gizli-1";
                d.Find(Register + "Email").Require<TextField>().Text = "ayse@example.com";
                d.Find(Register + "TermsOfUse").Require<Toggle>().IsOn = true;
                d.Click(Register + "RegisterButton");
                break;
            case "recovery window":
                d.Find(Recover + "Email").Require<TextField>().Text = "ayse@example.com";
                d.Click(Recover + "RecoverButton");
                break;
            case "Login screen":
                d.Find("LoginCard/LuserText").Require<TextField>().Text = "ayse";
                d.Find("LoginCard/LpasswordText").Require<TextField>().Text = "gizli-1";
                d.Click("LoginCard/LoginButton");
                break;
            case "password change":
                d.Find(ChangePassword + "newPasswordInput").Require<TextField>().Text = "yeni-2";
                d.Find(ChangePassword + "ConfirmPassword").Require<TextField>().Text = "yeni-2";
                // The label keeps the last round's result, and the wait that follows ends on any
                // text, so without this it would accept the old error as the new one.
                d.Find(ChangePassword + "resultText").Require<Label>().Text = "";
                d.Click(ChangePassword + "ChangeButton");
                break;
        }
    }

    /// <summary>
    /// The reason shows up in different places. The Login screen puts it in its message panel, the
    /// password change in its result label and the log, while the three windows show a fixed
    /// notification and leave the reason to the log. The round number goes into many failure
    /// messages, as a reset may only fail in some rounds.
    /// </summary>
    private static void AssertFailedAndUsable(AppHarness app, string screen, FaultyStore store, int errorsBefore, int round)
    {
        var d = app.Driver;
        string context = $"round {round}: ";
        if (screen == "Login screen")
        {
            const string tail = ".  Please check your internet connection and retry.";
            // Relies on the press having already put the processing text up; an older text in the
            // panel would end the wait at once.
            app.WaitFor(() => d.TextOf("MessagePanel/MessageTX") != Message.ProcessingRequest, context + "the reply");
            var text = d.TextOf("MessagePanel/MessageTX")!;
            Assert.True(text.StartsWith("ERROR: ", StringComparison.Ordinal) && text.EndsWith(tail, StringComparison.Ordinal), context + text);
            // Cuts the prefix and the tail off, which the assert above has shown to be there.
            // "ERROR: HTTP/1.1 500 Internal Server Error" plus the tail leaves "HTTP/1.1 500
            // Internal Server Error" for the store to judge.
            Assert.True(store.IsItsError(text["ERROR: ".Length..^tail.Length]), context + text);
            Assert.True(d.Find("LoginCard").Active);
            d.Click("MessagePanel/CloseButton");
            Assert.False(d.Find("MessagePanel").Active, context + "the panel stays");
            return;
        }

        if (screen == "password change")
        {
            app.WaitFor(() => d.TextOf(ChangePassword + "resultText") != "", context + "the result");
            var text = d.TextOf(ChangePassword + "resultText")!;
            Assert.True(text.StartsWith("Error: ", StringComparison.Ordinal) && store.IsItsError(text["Error: ".Length..]), context + text);
            // Exactly one new error line, with the same text as the label: a missing entry fails
            // here just as a double one does.
            Assert.Equal(text, Assert.Single(ErrorLines(app).Skip(errorsBefore)));
            Assert.False(d.Find(ChangePassword + "Busy").IsActiveInHierarchy, context + "still busy");
            return;
        }

        string window = screen switch { "sign-in window" => SignIn, "registration window" => Register, _ => Recover };
        string button = screen switch { "sign-in window" => "SignInButton", "registration window" => "RegisterButton", _ => "RecoverButton" };
        app.WaitFor(() => d.Find("Notification").IsActiveInHierarchy, context + "the notification");
        // The user sees the same words whatever the fault was, so the notification cannot tell one
        // fault from another; the logged line below does that.
        var expected = screen switch
        {
            "sign-in window" => ("Login Failed", "Username or password wrong! You may need to activate your account!"),
            "registration window" => ("Error", "Username already exists!"),
            _ => ("Error", "No corresponding account found!"),
        };
        Assert.Equal(expected, (d.TextOf("Notification/Card/Title"), d.TextOf("Notification/Card/Text")));
        Assert.True(d.Find(window + button).Require<Button>().Interactable, context + "the button stays inactive");
        Assert.False(d.Find(window + "Busy").IsActiveInHierarchy, context + "still busy");
        var logged = Assert.Single(ErrorLines(app).Skip(errorsBefore));
        Assert.True(logged.StartsWith("Error: ", StringComparison.Ordinal) && store.IsItsError(logged["Error: ".Length..]), context + logged);
        if (screen == "sign-in window")
        {
            Assert.Equal("", d.TextOf(SignIn + "UserName"));
            Assert.Equal("", d.TextOf(SignIn + "Password"));
        }
        // Has to be closed before the next round, whose wait for a notification would otherwise be
        // met by this one.
        d.Click("Notification/Card/OK");
        Assert.False(d.Find("Notification").IsActiveInHierarchy, context + "the notification stays");
    }

    /// <summary>
    /// Builds a new list at each call, so a count taken earlier stays as it was while the log
    /// grows.
    /// </summary>
    private static List<string> ErrorLines(AppHarness app) =>
        app.Log.Lines.Where(l => l.Level == AppLogLevel.Error).Select(l => l.Message).ToList();
}

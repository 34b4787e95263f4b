/*
 * Defines the fault matrix rows for the account screens: sign-in, registration, recovery, the two
 * forms of the "Login" screen and the password change. A row is only a bundle of delegates, run as
 * Prepare, Submit, Verify; Verify gets the number of error lines logged before the try, so that it
 * judges the new ones alone. The three account windows share Window as their check and the "Login"
 * forms share LoginPanel, while the password change checks its own result label. Where the
 * exchange itself failed (MatrixCell.Fails), the error text is stripped of its wrapping and handed
 * to MatrixCell.IsItsError.
 */
using Brindle;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Reliability;

public static partial class MatrixExchanges
{
    /// <summary>
    /// Path prefixes end in a slash so that an element name can be appended: SignIn + "UserName"
    /// gives "Card/SignInWindow/UserName", the form in which MatrixCell.ShownFields keys a field
    /// and Clears lists it.
    /// </summary>
    private const string SignIn = "Card/SignInWindow/";
    private const string Register = "Card/RegisterWindow/";
    private const string Recover = "Card/RecoverWindow/";
    private const string ChangePassword = "ChangePassword/Card/";

    /// <summary>
    /// An iterator: the rows are built when All enumerates it, and their delegates touch no cell
    /// until they are called.
    /// </summary>
    private static IEnumerable<MatrixExchange> Accounts()
    {
        // The double slash is part of the path the fault is armed on; the "Login" screen's row
        // uses "Tallora/login.php", a different string.
        yield return new MatrixExchange("sign-in", "Tallora//login.php", ReplyLimit.Message)
        {
            Prepare = c => c.App.Open(ScreenNames.SignIn),
            Submit = c =>
            {
                // A failed try empties both fields, so they are filled here and not in Prepare; a
                // Submit repeated without another Prepare would otherwise send blanks.
                Field(c, SignIn + "UserName").Text = "ayse";
                Field(c, SignIn + "Password").Text = "gizli-1";
                c.App.Driver.Click(SignIn + "SignInButton");
            },
            Verify = (c, errors) =>
            {
                Window(c, errors, SignIn, "SignInButton", ("Login Failed", "Username or password wrong! You may need to activate your account!"));
                Assert.Equal("", c.App.Driver.TextOf(SignIn + "UserName"));
                Assert.Equal("", c.App.Driver.TextOf(SignIn + "Password"));
                // Holds for the unreadable reply too: no fault may leave a user name in the
                // settings.
                Assert.Null(c.App.Settings.Get(SettingKeys.Username));
            },
            Clears = ["Card/SignInWindow/UserName", "Card/SignInWindow/Password"],
        };

        yield return new MatrixExchange("registration", "Tallora//createAccount.php", ReplyLimit.Message)
        {
            Prepare = c =>
            {
                c.App.Open(ScreenNames.SignIn);
                c.App.Driver.Click(SignIn + "ToRegister");
                // Filled in Prepare because this row lists nothing in Clears: the window has to
                // keep its text through a failed try, so Submit is a bare click.
                Field(c, Register + "UserName").Text = "ayse";
                Field(c, Register + "Password").Text = "gizli-1";
                Field(c, Register + "ConfirmPassword").Text = "gizli-1";
                Field(c, Register + "Email").Text = "ayse@example.com";
                c.App.Driver.Find(Register + "TermsOfUse").Require<Toggle>().IsOn = true;
            },
            Submit = c => c.App.Driver.Click(Register + "RegisterButton"),
            Verify = (c, errors) => Window(c, errors, Register, "RegisterButton", ("Error", "Username already exists!")),
        };

        yield return new MatrixExchange("recovery", "Tallora//recoverPassword.php", ReplyLimit.Message)
        {
            Prepare = c =>
            {
                c.App.Open(ScreenNames.SignIn);
                c.App.Driver.Click(SignIn + "ToRecover");
                Field(c, Recover + "Email").Text = "ayse@example.com";
            },
            Submit = c => c.App.Driver.Click(Recover + "RecoverButton"),
            Verify = (c, errors) => Window(c, errors, Recover, "RecoverButton", ("Error", "No corresponding account found!")),
        };

        yield return new MatrixExchange("\"Login\" login", "Tallora/login.php", ReplyLimit.Message)
        {
            Prepare = c =>
            {
                c.App.Open(ScreenNames.Login);
                Field(c, "LoginCard/LuserText").Text = "ayse";
                Field(c, "LoginCard/LpasswordText").Text = "gizli-1";
            },
            Submit = c => c.App.Driver.Click("LoginCard/LoginButton"),
            Verify = (c, errors) =>
            {
                // LoginPanel comes first because it waits for the outcome; the checks after it
                // would otherwise run while the request is still open.
                LoginPanel(c);
                Assert.True(c.App.Driver.Find("LoginCard").Active);
                // Account.user is static and the roster rows set it to "ayse", so this check also
                // relies on it being null again by the time this row runs.
                Assert.Null(Account.user);
            },
        };

        yield return new MatrixExchange("\"Login\" registration", "Tallora/register.php", ReplyLimit.Message)
        {
            Prepare = c =>
            {
                c.App.Open(ScreenNames.Login);
                c.App.Driver.Click("LoginCard/ToRegisterButton");
                Field(c, "RegisterCard/RuserText").Text = "ayse7";
                Field(c, "RegisterCard/RemailText").Text = "ayse@example.com";
                Field(c, "RegisterCard/RpasswordText").Text = "gizli-1";
                Field(c, "RegisterCard/RrePassText").Text = "gizli-1";
            },
            Submit = c => c.App.Driver.Click("RegisterCard/RegisterButton"),
            Verify = (c, errors) =>
            {
                LoginPanel(c);
                // A transport failure keeps the registration group; a reply goes back to the login group.
                Assert.Equal(c.Fails, c.App.Driver.Find("RegisterCard").Active);
            },
        };

        yield return new MatrixExchange("password change", "Quenlo/loginphp/changepassword.php", ReplyLimit.Message)
        {
            Prepare = c =>
            {
                // Stored before the Main screen opens, so that the screen has a user from its
                // start.
                c.App.Settings.Set(SettingKeys.Username, "ayse");
                c.App.Open(ScreenNames.Main);
                c.App.Driver.Click("Tools/ChangePasswordButton");
                Field(c, ChangePassword + "newPasswordInput").Text = "yeni-2";
                Field(c, ChangePassword + "ConfirmPassword").Text = "yeni-2";
            },
            Submit = c =>
            {
                // Verify waits for a text that is not empty; without this reset the result of an
                // earlier round would end that wait at once.
                c.App.Driver.Find(ChangePassword + "resultText").Require<Label>().Text = "";
                c.App.Driver.Click(ChangePassword + "ChangeButton");
            },
            Verify = (c, errors) =>
            {
                var d = c.App.Driver;
                c.App.WaitFor(() => d.TextOf(ChangePassword + "resultText") != "", "the result");
                var text = d.TextOf(ChangePassword + "resultText")!;
                if (c.Fails)
                {
                    Assert.True(text.StartsWith("Error: ", StringComparison.Ordinal) && c.IsItsError(text["Error: ".Length..], ReplyLimit.Message), text);
                    // The log must hold the same text as the label, once: a second error line for
                    // the same try fails Assert.Single.
                    Assert.Equal(text, Assert.Single(c.ErrorLinesSince(errors)));
                }
                else
                {
                    // The body is not examined: any completed exchange is a change.
                    Assert.Equal("Password changed successfully!", text);
                }
                Assert.False(d.Find(ChangePassword + "Busy").IsActiveInHierarchy, "still busy");
            },
        };
    }

    // An account window's failure: its notification, one error line with the fault's text, the
    // button active again and the busy indicator hidden, and a notification that closes.
    private static void Window(MatrixCell c, int errors, string window, string button, (string Title, string Text) expected)
    {
        // The expected notification is the same for a transport failure and for an unreadable
        // reply, so the title and text do not tell the faults apart; the log line checked further
        // down does.
        var d = c.App.Driver;
        c.App.WaitFor(() => d.Find("Notification").IsActiveInHierarchy, "the notification");
        Assert.Equal(expected, (d.TextOf("Notification/Card/Title"), d.TextOf("Notification/Card/Text")));
        Assert.True(d.Find(window + button).Require<Button>().Interactable, "the button stays inactive");
        Assert.False(d.Find(window + "Busy").IsActiveInHierarchy, "still busy");
        // With InvalidUtf8 the exchange completes, so there is no transport error to look for and
        // the log is left unchecked.
        if (c.Fails)
        {
            var logged = Assert.Single(c.ErrorLinesSince(errors));
            Assert.True(logged.StartsWith("Error: ", StringComparison.Ordinal) && c.IsItsError(logged["Error: ".Length..], ReplyLimit.Message), logged);
        }
        // Closing it also readies the next round, whose wait would otherwise be met by this old
        // notification.
        d.Click("Notification/Card/OK");
        Assert.False(d.Find("Notification").IsActiveInHierarchy, "the notification stays");
    }

    // The "Login" screen's message panel: the connection error as worded, or the reply as it came.
    private static void LoginPanel(MatrixCell c)
    {
        var d = c.App.Driver;
        // An active panel is not yet the outcome, as it can still show the processing text; both
        // conditions must hold in the same look.
        c.App.WaitFor(() => d.Find("MessagePanel").Active && d.TextOf("MessagePanel/MessageTX") != Message.ProcessingRequest, "the reply");
        var text = d.TextOf("MessagePanel/MessageTX")!;
        if (c.Fails) AssertConnectionError(c, text, ReplyLimit.Message);
        else Assert.Equal(InvalidText, text);
        d.Click("MessagePanel/CloseButton");
        Assert.False(d.Find("MessagePanel").Active, "the panel stays");
    }

    private static void AssertConnectionError(MatrixCell c, string text, ReplyLimit limit)
    {
        const string head = "ERROR: ", tail = ".  Please check your internet connection and retry.";
        Assert.True(text.StartsWith(head, StringComparison.Ordinal) && text.EndsWith(tail, StringComparison.Ordinal), text);
        Assert.True(c.IsItsError(text[head.Length..^tail.Length], limit), text);
    }

    /// <summary>The invalid UTF-8 body as the client decodes it.</summary>
    public static string InvalidText => System.Text.Encoding.UTF8.GetString(FaultServer.InvalidUtf8Body);

    private static TextField Field(MatrixCell c, string path) => c.App.Driver.Find(path).Require<TextField>();
}

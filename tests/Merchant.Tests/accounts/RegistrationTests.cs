/*
 * Checks the registration form of the "Login" screen in three stages: the local checks before
 * sending, the fields that are sent, and the group shown after the reply. Each test fills the form
 * through LoginSession.FillRegistration, which first switches to the registration group.
 */
namespace Tallora.Merchant.Tests.Accounts;

[Collection(LoginScreenState.Name)]
public class RegistrationTests
{
    /// <summary>
    /// The rows pin the order of the checks: empty fields, differing passwords, password equal to
    /// the user name, then the address. Rows four and five also carry a bad address, yet the
    /// earlier fault is the one reported.
    /// </summary>
    [Theory]
    [InlineData("", "ayse@example.com", "secret", "secret", "Please enter all the fields.")]
    [InlineData("ayse", "", "secret", "other", "Please enter all the fields.")]   // emptiness before a mismatch
    [InlineData("ayse", "ayse@example.com", "secret", "", "Please enter all the fields.")]
    [InlineData("ayse", "not-an-address", "secret", "other", "Passwords does not match, please rensert.")]
    [InlineData("ayse", "not-an-address", "ayse", "ayse", "The password is the same as the username, insert a different one.")]
    [InlineData("ayse", "not-an-address", "secret", "secret", "Email address is not valid, please rensert.")]
    [InlineData("Ayse", "ayse@example.com", "ayse", "ayse", "Processing Request...")]   // letter case makes them differ
    public async Task The_first_failing_check_is_reported_and_only_a_passing_form_is_sent(
        string user, string email, string password, string repeat, string message)
    {
        await using var s = await LoginSession.StartAsync();
        // Without the hold, a quick reply could replace "Processing Request..." before the panel
        // is read.
        s.Server.HoldReplies();
        s.FillRegistration(user, email, password, repeat);
        s.Driver.Click("RegisterCard/RegisterButton");

        Assert.True(s.PanelShown);
        Assert.Equal(message, s.PanelText);
        // A passing form is sent in the background and has to be waited for; a failing one is
        // reported at once.
        if (message == "Processing Request...") s.WaitForRequests(1);
        else Assert.Empty(s.Server.Requests);
        Assert.True(s.RegisterShown);
    }

    [Fact]
    public async Task The_registration_sends_user_email_and_password_in_that_order()
    {
        await using var s = await LoginSession.StartAsync();
        s.Server.Reply(LoginSession.RegisterPath, "Account created.");
        // The repeated password is only compared locally and is not among the fields sent.
        s.FillRegistration("Ayse7", "ayse@example.com", "my secret-1", "my secret-1");
        s.PressEnter();
        s.WaitForMessage("Account created.");

        var request = Assert.Single(s.Server.Requests);
        Assert.Equal(LoginSession.RegisterPath, request.Path);
        Assert.Equal([new("user", "Ayse7"), new("email", "ayse@example.com"), new("password", "my secret-1")], request.Fields);
    }

    /// <summary>
    /// Only the text "in use" decides: the database error also leads back to the login group, as
    /// does an empty reply.
    /// </summary>
    [Theory]
    [InlineData("This user name is in use.", true)]
    [InlineData("in use", true)]
    [InlineData("Error: e-mail in use!", true)]
    [InlineData("In use", false)]                      // compared case-sensitively
    [InlineData("inuse", false)]
    [InlineData("Account created.", false)]
    [InlineData("Error: the database is not reachable", false)]
    [InlineData("", false)]
    public async Task Only_a_reply_containing_in_use_keeps_the_registration_group(string reply, bool keepsRegistration)
    {
        await using var s = await LoginSession.StartAsync();
        s.Server.Reply(LoginSession.RegisterPath, reply);
        s.FillRegistration("ayse", "ayse@example.com", "secret", "secret");
        s.Driver.Click("RegisterCard/RegisterButton");
        // The group is switched when the reply arrives, so it is read only after the panel shows
        // that reply. For the empty reply this waits until the processing text is gone.
        s.WaitForMessage(reply);

        Assert.Equal(keepsRegistration, s.RegisterShown);
        Assert.Equal(!keepsRegistration, s.LoginShown);
    }
}

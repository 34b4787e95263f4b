/*
 * Holds back the login reply, tries each way of submitting again, then releases the reply and
 * counts the requests.
 */
using Brindle;
using Tallora.Toolkit.Input;

namespace Tallora.Merchant.Tests.Accounts;

/// <summary>The "Login" screen's exchanges are guarded by its message panel: it covers the screen while a request is out.</summary>
[Collection(LoginScreenState.Name)]
public class SinglePressTests
{
    [Fact]
    public async Task A_second_press_or_Enter_while_the_login_is_out_sends_nothing_and_the_panel_shows_it_is_busy()
    {
        await using var s = await LoginSession.StartAsync();
        s.Server.Reply(LoginSession.LoginPath, "Wrong password.");
        s.FillLogin("ayse", "secret");
        // Set before the click, so the request is certain to be still open during the presses
        // below.
        s.Server.HoldReplies();
        s.Driver.Click("LoginCard/LoginButton");
        s.WaitForRequests(1);

        Assert.True(s.PanelShown);
        Assert.Equal(Message.ProcessingRequest, s.PanelText);
        s.Driver.Click("LoginCard/LoginButton");
        s.Driver.Press(Key.Enter);
        // Closing the panel must fail too, or the form beneath would be free to send again.
        s.Driver.Click("MessagePanel/CloseButton");
        s.Driver.Step(3);
        Assert.True(s.PanelShown);

        s.Server.ReleaseReplies();
        s.WaitForMessage("Wrong password.");
        Assert.Single(s.Server.Requests);
    }
}

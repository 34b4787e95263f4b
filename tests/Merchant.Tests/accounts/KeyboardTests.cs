/*
 * Presses keys on the Login screen and checks what they do to its cards, its message panel and the
 * server. Enter can both send the form and close a message, and controller and panel may see the
 * same key press in one frame, so three of the theories run with either of them updating first.
 * LoginSession provides the driver, the loopback server and the helpers for filling forms and
 * waiting; the server's request list tells whether a key press sent anything.
 */
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Accounts;

// Each keyboard case runs with the controller's frame work before the panel's and after it.
[Collection(LoginScreenState.Name)]
public class KeyboardTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task The_Enter_that_brings_a_message_up_does_not_close_it(bool registration, bool panelUpdatesFirst)
    {
        await using var s = await LoginSession.StartAsync(panelUpdatesFirst);
        if (registration) s.ToRegister();

        // With nothing filled in, the message comes up within this key press and needs no server.
        // If the panel then took the same press as its own, it would close again before anyone
        // could read it.
        s.PressEnter();

        Assert.True(s.PanelShown);
        Assert.Equal("Please enter all the fields.", s.PanelText);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task With_a_message_shown_Enter_only_closes_it(bool registration, bool panelUpdatesFirst)
    {
        await using var s = await LoginSession.StartAsync(panelUpdatesFirst);
        // Both paths get an answer so that the rows can share the setup; a row only uses the one
        // of its own card.
        s.Server.Reply(LoginSession.LoginPath, "Wrong password.");
        s.Server.Reply(LoginSession.RegisterPath, "This user name is in use.");
        if (registration) s.FillRegistration("ayse", "ayse@example.com", "secret", "secret");
        else s.FillLogin("ayse", "secret");
        s.PressEnter();
        s.WaitForMessage(registration ? "This user name is in use." : "Wrong password.");

        // The form is still filled in and could be sent, so a controller that also reacted to this
        // press would bring the panel back and add a second request.
        s.PressEnter();

        // Had the form been sent again, the panel would be up with "Processing Request...".
        Assert.False(s.PanelShown);
        Assert.Single(s.Server.Requests);
        Assert.Equal(registration, s.RegisterShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Enter_while_processing_neither_closes_the_panel_nor_sends_again(bool panelUpdatesFirst)
    {
        await using var s = await LoginSession.StartAsync(panelUpdatesFirst);
        s.Server.Reply(LoginSession.LoginPath, "Wrong password.");
        // Without held replies the answer could arrive between the presses below, and Enter would
        // then rightly close the panel.
        s.Server.HoldReplies();
        s.FillLogin("ayse", "first");
        s.PressEnter();
        s.WaitForRequests(1);

        // Tries both Enter keys and the close button in turn, as each could reach the panel or the
        // form by its own path.
        s.PressEnter();
        s.Driver.Press(Key.KeypadEnter);
        s.Driver.Click("MessagePanel/CloseButton");
        Assert.True(s.PanelShown);
        Assert.Equal("Processing Request...", s.PanelText);

        s.Server.ReleaseReplies();
        s.WaitForMessage("Wrong password.");
        // A second, later login: any stray copy of the first would have been sent before it.
        s.PressEnter();
        // The password field keeps its text after a refused login and typing is added to it, so
        // "first" becomes "first2" and the two requests can be told apart.
        s.Type("LoginCard/LpasswordText", "2");
        s.Driver.Click("LoginCard/LoginButton");
        s.WaitForRequests(2);
        s.WaitForMessage("Wrong password.");

        // Compares the whole sequence: a repeated first login would show up as another "first"
        // ahead of "first2".
        Assert.Equal(["first", "first2"], s.Server.Requests.Select(r => r.Field("password")));
    }

    /// <summary>
    /// The last entry repeats the first, so that the step from the last field back to the top is
    /// covered too.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "LoginCard/LuserText", "LoginCard/LpasswordText", "LoginCard/LuserText" })]
    [InlineData(true, new[]
    {
        "RegisterCard/RuserText", "RegisterCard/RemailText", "RegisterCard/RpasswordText", "RegisterCard/RrePassText",
        "RegisterCard/RuserText",
    })]
    public async Task Tab_moves_through_the_fields_of_the_group_shown(bool registration, string[] order)
    {
        await using var s = await LoginSession.StartAsync();
        if (registration) s.ToRegister();
        // The group opens on its first field; from nothing focused, Tab goes there first.
        Assert.Equal(order[0], s.EditingField());
        // Dropping the focus makes the first Tab land on the first field, so one press per entry
        // yields the expected list: user name, password, user name for the login card.
        s.Driver.Root.Input.Select(null);

        var visited = new List<string?>();
        foreach (var _ in order)
        {
            s.Driver.Press(Key.Tab);
            visited.Add(s.EditingField());
        }

        Assert.Equal(order, visited);
    }

    [Fact]
    public async Task Tab_from_the_password_goes_back_to_the_user_name_and_typing_lands_there()
    {
        await using var s = await LoginSession.StartAsync();
        s.Type("LoginCard/LpasswordText", "pw");
        s.Driver.Press(Key.Tab);
        s.Driver.TypeText("ayse");

        // The password is the card's last field, so Tab wraps around; the password's own text must
        // stay untouched by the letters typed afterwards.
        Assert.Equal("ayse", s.Driver.TextOf("LoginCard/LuserText"));
        Assert.Equal("pw", s.Driver.Find("LoginCard/LpasswordText").Require<TextField>().Text);
    }

    [Fact]
    public async Task Keypad_Enter_sends_like_Enter()
    {
        await using var s = await LoginSession.StartAsync();
        s.Server.Reply(LoginSession.LoginPath, "Wrong password.");
        s.FillLogin("ayse", "secret");

        s.Driver.Press(Key.KeypadEnter);

        s.WaitForMessage("Wrong password.");
        Assert.Single(s.Server.Requests);
    }

    [Fact]
    public async Task Shift_Tab_moves_on_like_Tab_and_Tab_under_a_message_moves_nothing()
    {
        await using var s = await LoginSession.StartAsync();
        // Starts with no focus, where a backward step would be expected to begin at the last
        // field; landing on the user name shows that Shift changes nothing.
        s.Driver.Root.Input.Select(null);
        s.Driver.Press(Key.Tab, shift: true);
        Assert.Equal("LoginCard/LuserText", s.EditingField());
        s.Driver.Press(Key.Tab, shift: true);
        Assert.Equal("LoginCard/LpasswordText", s.EditingField());

        // Sent with empty fields to get a message without a request. While it is up no field is
        // being edited, so neither the Tab nor the "x" may reach the card behind it.
        s.PressEnter();
        Assert.Equal("Please enter all the fields.", s.PanelText);
        s.Driver.Press(Key.Tab);
        s.Driver.TypeText("x");

        Assert.Null(s.EditingField());
        Assert.Equal("", s.Driver.Find("LoginCard/LuserText").Require<TextField>().Text);
        Assert.True(s.PanelShown);
    }
}

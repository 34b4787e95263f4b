/*
 * Checks how the character selection screen turns the list service's reply into rows, a selected
 * character, a model and a backdrop. A RosterSession runs the app against a test server whose
 * reply each test sets; the reply is checked first and the rows are built on the next frame, so
 * tests wait or step before they look. Records are "KEY:value" pairs joined by "|" and ended by
 * ";", while a bare integer means that there are no characters. The resulting count goes to the
 * static Account, and a played character goes to the static PlayerData.Chosen.
 */
using Brindle;
using Tallora.Merchant.Roster;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Accounts;
using Tallora.Merchant.Tests.Support;
using Tallora.TestSupport;

namespace Tallora.Merchant.Tests.Roster;

// The roster reads and writes the process-wide Account, as the "Login" screen does.
[Collection(LoginScreenState.Name)]
public class CharacterListTests
{
    /// <summary>
    /// Any text that parses as an integer counts, with a sign and with blanks or a line feed around
    /// it. Its value is not used: "-3" and "+7" both leave the count at 0.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData(" -3 \n")]
    [InlineData("+7")]
    public async Task An_integer_reply_opens_the_creation_view_with_the_no_characters_message_and_count_0(string reply)
    {
        await using var s = await RosterSession.StartAsync(reply);
        s.WaitForMessage(CharacterSelectionManager.NoCharacters);

        Assert.True(s.CreationShown);
        Assert.True(s.MapShown);
        Assert.False(s.SelectionShown);
        Assert.Equal(0, Account.charactersnumber);
        Assert.Empty(s.Rows);
        // The list is asked for with one form field, the name of the logged-in user.
        Assert.Equal([new("user", "ayse")], s.Server.RequestsTo(RosterSession.ListPath)[0].Fields);
    }

    [Fact]
    public async Task The_two_record_example_lists_Aria_above_Bolt_with_Aria_selected_her_backdrop_and_her_model()
    {
        await using var s = await RosterSession.StartAsync();

        Assert.Equal(["Aria", "Bolt"], s.RowNames);
        Assert.Equal(2, Account.charactersnumber);
        // Rows are ordered by identifier and the first one is selected without a press.
        Assert.Same(s.Rows[0], s.Selection.SelectedCharacter);
        Assert.Equal("Level: 3, Human, Female", s.Driver.TextOf("SelectionView/Rows/Aria/DescriptionTX"));
        Assert.Equal("Level: 1, Robotic, Male", s.Driver.TextOf("SelectionView/Rows/Bolt/DescriptionTX"));
        Assert.Equal("Aria", s.Driver.TextOf("SelectionView/Rows/Aria/NameTX"));
        Assert.Same(RosterArt.RowHighlighted, s.Rows[0].Background.Picture);
        Assert.Same(RosterArt.RowNormal, s.Rows[1].Background.Picture);
        Assert.Same(s.Creator.Faction2Background, s.Backdrop);
        // The model name is put together from race, gender, role and "01".
        Assert.Equal("HumanFemaleMage01", s.Model);
        Assert.False(s.PanelShown);
        Assert.True(s.SelectionShown);
    }

    [Fact]
    public async Task Records_in_descending_order_come_out_ascending_and_a_press_selects_another_row()
    {
        await using var s = await RosterSession.StartAsync(
            "ID:30|NAME:Cyra|GENDER:1|LEVEL:2|RACE:Robotic|FACTION:Faction 3|ROLE:Hunter;" +
            "ID:9|NAME:Dax|GENDER:0|LEVEL:5|RACE:Human|FACTION:Faction 1|ROLE:Warrior;" +
            "ID:100|NAME:Eno|GENDER:0|LEVEL:1|RACE:Robotic|FACTION:Faction 2|ROLE:Mage;");

        // Identifiers are compared as numbers: 9, 30, 100. Compared as text they would run 100,
        // 30, 9 and put Eno first.
        Assert.Equal(["Dax", "Cyra", "Eno"], s.RowNames);
        Assert.Equal("HumanMaleWarrior01", s.Model);
        Assert.Same(s.Creator.Faction1Background, s.Backdrop);

        // A press moves the highlight, the model and the backdrop together, while the order of the
        // rows stays.
        s.Driver.Click("SelectionView/Rows/Cyra");
        Assert.Same(s.Rows[1], s.Selection.SelectedCharacter);
        Assert.Equal("RoboticFemaleHunter01", s.Model);
        Assert.Same(s.Creator.Faction3Background, s.Backdrop);
        Assert.Same(RosterArt.RowHighlighted, s.Rows[1].Background.Picture);
        Assert.Same(RosterArt.RowNormal, s.Rows[0].Background.Picture);
    }

    [Fact]
    public async Task A_record_not_ended_by_a_semicolon_is_lost_while_keys_may_stand_in_any_order()
    {
        await using var s = await RosterSession.StartAsync(
            "ROLE:Mage|FACTION:Faction 2|RACE:Human|LEVEL:3|GENDER:1|NAME:Aria|ID:12;ID:15|NAME:Bolt|GENDER:0|LEVEL:1|RACE:Robotic|FACTION:Faction 1|ROLE:Warrior");

        // The second record has every key but no closing ";", so it yields no row and is not
        // counted either. The first one lists its keys in reverse and is read in full.
        Assert.Equal(["Aria"], s.RowNames);
        Assert.Equal(1, Account.charactersnumber);
        Assert.Equal(12, s.Rows[0]._PlayerData.PlayerID);
        Assert.Equal("Mage", s.Rows[0]._PlayerData.myRole);
    }

    [Fact]
    public async Task A_human_of_gender_2_has_an_empty_gender_and_no_model_and_an_unknown_faction_keeps_the_backdrop()
    {
        await using var s = await RosterSession.StartAsync("ID:4|NAME:Odd|GENDER:2|LEVEL:7|RACE:Human|FACTION:Faction 9|ROLE:Mage;");
        s.Driver.Step();

        // Gender 0 is shown as Male and 1 as Female; 2 has no word, so the text ends after the
        // comma and blank. Without a gender no model name can be formed.
        Assert.Equal("Level: 7, Human, ", s.Driver.TextOf("SelectionView/Rows/Odd/DescriptionTX"));
        Assert.Null(s.Model);
        Assert.Same(RosterMaterials.NeutralBackdrop, s.Backdrop);
    }

    [Fact]
    public async Task Unreadable_records_are_left_out_with_a_log_line_and_none_readable_is_treated_as_no_characters()
    {
        await using var s = await RosterSession.StartAsync("ID:x|NAME:Bad|GENDER:0|LEVEL:1|RACE:Human|FACTION:Faction 1|ROLE:Mage;NAME:NoId;");
        s.WaitForMessage(CharacterSelectionManager.NoCharacters);

        Assert.True(s.CreationShown);
        Assert.Empty(s.Rows);
        // The count covers the records ended by ";", readable or not. It is 2 here with no rows at
        // all, whereas an integer reply, which shows the same message, sets it to 0.
        Assert.Equal(2, Account.charactersnumber);
        // Records are numbered from 1 in the log. The first fails on an ID that is no number, the
        // second lacks its other keys.
        Assert.Contains(s.App.Log.Lines, l => l.Message.StartsWith("Character list: record 1 cannot be read", StringComparison.Ordinal));
        Assert.Contains(s.App.Log.Lines, l => l.Message.StartsWith("Character list: record 2 cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_reply_waits_in_Checked_for_the_next_frame_and_of_two_replies_before_it_only_the_second_is_built()
    {
        await using var s = await RosterSession.StartAsync();
        var selection = s.Selection;

        // The method is called directly with finished exchanges, so both replies are taken in
        // without a frame between them and without the server.
        var first = selection.CharactersCheck(Task.FromResult(ExchangeOutcome.Success(System.Net.HttpStatusCode.OK,
            "ID:1|NAME:Old|GENDER:0|LEVEL:1|RACE:Human|FACTION:Faction 1|ROLE:Mage;")));
        var second = selection.CharactersCheck(Task.FromResult(ExchangeOutcome.Success(System.Net.HttpStatusCode.OK,
            "ID:3|NAME:New|GENDER:1|LEVEL:2|RACE:Robotic|FACTION:Faction 3|ROLE:Hunter;")));
        await Task.WhenAll(first, second);

        // Checked marks a reply waiting to be built. Until the next frame the screen still shows
        // the old rows.
        Assert.True(selection.Checked);
        Assert.Equal(["Aria", "Bolt"], s.RowNames);

        // One frame builds the waiting reply and clears the mark. "Old" never gets a row because
        // the second reply replaced the first.
        s.Driver.Step();
        Assert.False(selection.Checked);
        Assert.Equal(["New"], s.RowNames);
        Assert.Equal("RoboticFemaleHunter01", s.Model);
    }

    [Fact]
    public async Task Every_reload_selects_the_lowest_identifier_whatever_was_selected_before()
    {
        await using var s = await RosterSession.StartAsync();
        s.Driver.Click("SelectionView/Rows/Bolt");
        Assert.Equal("Bolt", s.Selection.SelectedCharacter!._PlayerData.Name);

        // Bolt, selected above, is still in the new list with identifier 15, but Cato has 13 and
        // takes the selection. The records arrive in descending order, so the reload sorts too.
        s.Server.Reply(RosterSession.ListPath,
            "ID:15|NAME:Bolt|GENDER:0|LEVEL:1|RACE:Robotic|FACTION:Faction 1|ROLE:Warrior;ID:13|NAME:Cato|GENDER:0|LEVEL:1|RACE:Human|FACTION:Faction 3|ROLE:Hunter;");
        s.Selection.CheckCharaters();
        s.App.WaitFor(() => s.RowNames.SequenceEqual(["Cato", "Bolt"]), "the reloaded list");

        Assert.Equal("Cato", s.Selection.SelectedCharacter!._PlayerData.Name);
        Assert.Equal("HumanMaleHunter01", s.Model);
        // Destroyed rows are left out of the count, as they may still stand among the children;
        // two live ones prove that the old rows were removed.
        Assert.Equal(2, s.Driver.Find("SelectionView/Rows").Children.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public async Task A_transport_failure_shows_the_error_message_and_keeps_the_list_and_the_selection()
    {
        await using var s = await RosterSession.StartAsync();
        s.Driver.Click("SelectionView/Rows/Bolt");
        s.Server.Reply(RosterSession.ListPath, "broken", 500);

        s.Selection.CheckCharaters();
        s.WaitForMessage(Message.ConnectionError("HTTP/1.1 500 Internal Server Error"));
        // Rows are built a frame after a reply, so two more frames give a mistaken rebuild time to
        // show before the list is checked.
        s.Driver.Step(2);

        Assert.Equal(["Aria", "Bolt"], s.RowNames);
        Assert.Equal("Bolt", s.Selection.SelectedCharacter!._PlayerData.Name);
        Assert.Equal(2, Account.charactersnumber);
    }

    [Fact]
    public async Task A_service_that_cannot_be_reached_shows_the_error_message_over_the_loading_text()
    {
        await using var s = RosterSession.Against(FreePort.ClosedAddress());
        // The text between the prefix and the ending comes from the failed connection and may
        // differ by system, so only the two ends are checked.
        s.App.WaitFor(() => s.PanelText?.StartsWith("ERROR: ", StringComparison.Ordinal) == true, "the error message");

        Assert.EndsWith(".  Please check your internet connection and retry.", s.PanelText);
        // No reply was processed, so the count stays at its "unknown" value and not at 0, which
        // would mean an account without characters.
        Assert.Equal(Account.UnknownCharacters, Account.charactersnumber);
        s.CloseMessage();
        Assert.False(s.PanelShown);
    }

    [Fact]
    public async Task The_loading_message_cannot_be_closed()
    {
        // The screen is opened by hand, because replies must be held before its first request goes
        // out; otherwise the loading message could be gone before the check.
        await using var s = await RosterSession.StartAsync(open: false);
        s.Server.HoldReplies();
        s.App.Open(Ui.ScreenNames.CharacterSelection);
        Assert.Equal(Message.RetrievingAccountData, s.PanelText);

        // This is only an attempt: the panel stays until the reply has arrived.
        s.CloseMessage();
        Assert.True(s.PanelShown);
        s.Server.ReleaseReplies();
        s.WaitUntilLoaded();
        Assert.Equal(["Aria", "Bolt"], s.RowNames);
    }

    [Fact]
    public async Task Play_hands_the_selected_record_on_across_screens_and_the_list_stays()
    {
        await using var s = await RosterSession.StartAsync();
        s.Driver.Click("SelectionView/Rows/Bolt");
        s.Driver.Click("SelectionView/SelectButton");

        s.WaitForMessage("Bolt is ready.");
        Assert.NotNull(PlayerData.Chosen);
        Assert.Equal(15, PlayerData.Chosen!.PlayerID);
        // The chosen record's element hangs under the host's persistent root and not under the
        // screen, so it outlives the change to the login screen below.
        Assert.Same(s.App.Host.Root.Persistent, PlayerData.Chosen.Element.Parent);
        Assert.Equal(["Aria", "Bolt"], s.RowNames);

        s.CloseMessage();
        s.Driver.Click("LogoutButton");
        Assert.Equal(Ui.ScreenNames.Login, s.Driver.ScreenName);
        Assert.Equal("Bolt", PlayerData.Chosen.Name);
    }
}

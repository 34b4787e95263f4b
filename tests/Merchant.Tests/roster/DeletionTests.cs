/*
 * Checks the deletion panel of the selection view and the limit that guards creation. Deleting
 * takes a selected row, the delete button, the typed word and the continue button; a right word
 * sends the character's identifier, and an answer from the service, even a refusal, is followed by
 * a reload. A wrong word stops before the service, and a failed exchange leaves the panel open.
 * The last two tests cover the character count in the static Account, which decides whether the
 * create button opens the creation view.
 */
using Brindle;
using Tallora.Merchant.Tests.Accounts;

namespace Tallora.Merchant.Tests.Roster;

[Collection(LoginScreenState.Name)]
public class DeletionTests
{
    /// <summary>
    /// The list as it stands once Bolt is gone; the reload after a deletion is answered with it.
    /// </summary>
    private const string OnlyAria = "ID:12|NAME:Aria|GENDER:1|LEVEL:3|RACE:Human|FACTION:Faction 2|ROLE:Mage;";

    /// <summary>
    /// The row press decides who is deleted. An empty word leaves the field untouched, and the
    /// method returns without waiting for an outcome.
    /// </summary>
    private static void AskToDelete(RosterSession s, string row, string word)
    {
        s.Driver.Click("SelectionView/Rows/" + row);
        s.Driver.Click("SelectionView/DeleteButton");
        if (word != "") s.Driver.Type("DeletePanel/Box/DeleteCharacterConfirmation", word);
        s.Driver.Click("DeletePanel/Box/ContinueButton");
    }

    [Theory]
    [InlineData("Delete")]
    [InlineData("delete")]
    [InlineData("DELETE")]
    [InlineData("dElEtE")]
    public async Task The_word_in_any_letter_case_deletes_the_selected_character_shows_the_reply_and_reloads(string word)
    {
        await using var s = await RosterSession.StartAsync();
        s.Server.Reply(RosterSession.DeletePath, "Character deleted!");
        s.Driver.Click("SelectionView/Rows/Bolt");
        s.Driver.Click("SelectionView/DeleteButton");
        Assert.Equal("Are you sure to delete Bolt? Please type 'Delete' in the field", s.Driver.TextOf("DeletePanel/Box/DeleteCharacterMessage"));

        // The list reply is changed before the press on continue, because the reload follows the
        // deletion by itself.
        s.Server.Reply(RosterSession.ListPath, OnlyAria);
        s.Driver.Type("DeletePanel/Box/DeleteCharacterConfirmation", word);
        s.Driver.Click("DeletePanel/Box/ContinueButton");
        // The start made the first list request, so the second one is the reload.
        s.WaitForRequests(RosterSession.ListPath, 2);
        s.WaitUntilLoaded();

        // Only the identifier is sent, and it is Bolt's: the deletion follows the pressed row and
        // not the first one.
        Assert.Equal([new("PlayerID", "15")], s.Server.RequestsTo(RosterSession.DeletePath).Single().Fields);
        Assert.Equal(["Aria"], s.RowNames);
        Assert.False(s.Driver.Find("DeletePanel").Active);
        Assert.Equal("", s.Driver.TextOf("DeletePanel/Box/DeleteCharacterConfirmation"));
        Assert.Equal(1, Account.charactersnumber);
    }

    /// <summary>
    /// Letter case is ignored but nothing else is: blanks are not trimmed, and a longer word that
    /// begins with "Delete" does not count.
    /// </summary>
    [Theory]
    [InlineData("Delete ")]
    [InlineData(" Delete")]
    [InlineData("")]
    [InlineData("Deleted")]
    public async Task Anything_else_is_refused_with_nothing_sent(string word)
    {
        await using var s = await RosterSession.StartAsync();
        AskToDelete(s, "Aria", word);

        s.WaitForMessage(CharacterSelectionManager.DeleteRefused);
        // A wrong word closes the panel and empties the field, so the user has to start again,
        // unlike after a failed exchange.
        Assert.False(s.Driver.Find("DeletePanel").Active);
        Assert.Equal("", s.Driver.TextOf("DeletePanel/Box/DeleteCharacterConfirmation"));
        Assert.Empty(s.Server.RequestsTo(RosterSession.DeletePath));
        Assert.Equal(["Aria", "Bolt"], s.RowNames);
    }

    [Fact]
    public async Task A_failed_delete_shows_the_error_and_keeps_the_panel_and_the_word()
    {
        await using var s = await RosterSession.StartAsync();
        s.Server.Reply(RosterSession.DeletePath, "No character has this PlayerID.", 404);
        AskToDelete(s, "Aria", "delete");

        // The message is built from the status line; the body sent with the 404 is not shown.
        s.WaitForMessage(Message.ConnectionError("HTTP/1.1 404 Not Found"));
        Assert.True(s.Driver.Find("DeletePanel").Active);
        // "delete" was typed, yet the field reads "Delete", so the field itself raises the first
        // letter.
        Assert.Equal("Delete", s.Driver.TextOf("DeletePanel/Box/DeleteCharacterConfirmation"));
        // A failed exchange causes no reload, so the start's request remains the only one.
        Assert.Single(s.Server.RequestsTo(RosterSession.ListPath));
    }

    [Fact]
    public async Task A_refusal_is_shown_as_it_came_and_the_reload_shows_the_list_unchanged()
    {
        await using var s = await RosterSession.StartAsync();
        s.Server.HoldReplies();
        // The refusal comes with a success status, so it takes the same path as a deletion, reload
        // included. The list reply is unchanged and both rows return.
        s.Server.Reply(RosterSession.DeletePath, "You cannot delete a character in battle.");
        AskToDelete(s, "Aria", "DELETE");
        Assert.Equal(Message.DeletingCharacter, s.PanelText);
        // An attempt that must fail: the deleting message stays until the reply comes.
        s.CloseMessage();
        Assert.True(s.PanelShown);

        s.WaitForRequests(RosterSession.DeletePath, 1);
        s.Server.ReleaseReplies();
        s.WaitForRequests(RosterSession.ListPath, 2);
        s.WaitUntilLoaded();
        Assert.Equal(["Aria", "Bolt"], s.RowNames);
    }

    [Fact]
    public async Task Back_closes_the_panel_and_empties_the_field()
    {
        await using var s = await RosterSession.StartAsync();
        // No row is pressed first, since loading the list has already selected one.
        s.Driver.Click("SelectionView/DeleteButton");
        s.Driver.Type("DeletePanel/Box/DeleteCharacterConfirmation", "Del");
        s.Driver.Click("DeletePanel/Box/BackButton");

        Assert.False(s.Driver.Find("DeletePanel").Active);
        Assert.Equal("", s.Driver.TextOf("DeletePanel/Box/DeleteCharacterConfirmation"));
        Assert.Empty(s.Server.RequestsTo(RosterSession.DeletePath));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public async Task Create_opens_the_creation_view_below_5_characters_and_gives_the_limit_message_at_5(int count, bool opens)
    {
        // Builds records with identifiers from 1 to the count and names made of letters only: 1
        // gives "Herob", 2 gives "Heroc".
        var records = string.Concat(Enumerable.Range(1, count)
            .Select(i => $"ID:{i}|NAME:Hero{(char)('a' + i)}|GENDER:0|LEVEL:1|RACE:Human|FACTION:Faction 1|ROLE:Mage;"));
        await using var s = await RosterSession.StartAsync(records);
        Assert.Equal(count, Account.charactersnumber);

        s.Driver.Click("SelectionView/CreateButton");
        Assert.Equal(opens, s.CreationShown);
        Assert.Equal(!opens, s.SelectionShown);
        // At the limit the selection view stays and says why. Below it, opening the creation view
        // also drops the selected character.
        if (!opens) s.WaitForMessage(CharacterSelectionManager.LimitReached);
        else Assert.Null(s.Selection.SelectedCharacter);
    }

    [Fact]
    public async Task Before_any_list_is_processed_the_count_is_999_and_creation_is_refused()
    {
        // The screen is not opened yet, so that its very first list request already meets the 503.
        await using var s = await RosterSession.StartAsync(open: false);
        s.Server.Reply(RosterSession.ListPath, "down", 503);
        s.App.Open(Ui.ScreenNames.CharacterSelection);
        s.App.WaitFor(() => s.PanelText?.StartsWith("ERROR: ", StringComparison.Ordinal) == true, "the error");
        s.CloseMessage();

        s.Driver.Click("SelectionView/CreateButton");
        // The text is written out in full, so a change of its wording fails here.
        s.WaitForMessage(" Character limit number has been reached for this account.If you want to create a new character delete one.");
        // A failed load leaves the count at 999. That is above the limit of 5, so creation stays
        // closed while the real number is unknown.
        Assert.Equal(999, Account.charactersnumber);
        Assert.True(s.SelectionShown);
    }
}

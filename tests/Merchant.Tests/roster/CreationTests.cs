/*
 * Walks the creation view from the faction map through the inspector to the character step, and
 * checks what is sent to the create service and what each reply does. Choices collect in the
 * creator (faction, race, gender, role, name), which also drives the model and the backdrop.
 * Pressing create checks the name first and sends only if it passes. The exact reply "Character
 * created!" forgets the choices and reloads the list; other replies are shown and the choices
 * stay. Most tests start in the character step, with an account of one character.
 */
using Brindle;
using Tallora.Merchant.Tests.Accounts;

namespace Tallora.Merchant.Tests.Roster;

[Collection(LoginScreenState.Name)]
public class CreationTests
{
    /// <summary>
    /// Ends in a slash so that element names can be appended; the step itself is found by trimming
    /// it off.
    /// </summary>
    private const string Card = "CreationView/CharacterStep/";

    // An account with one character (so charNumb is 1), in the creation view's character step for "Faction 2".
    private static async Task<RosterSession> AtCharacterStep(string? wordFilter = null)
    {
        // One character is below the limit of 5, so the create button opens the creation view.
        var s = await RosterSession.StartAsync("ID:5|NAME:Aria|GENDER:1|LEVEL:3|RACE:Human|FACTION:Faction 2|ROLE:Mage;", wordFilter);
        s.Driver.Click("SelectionView/CreateButton");
        s.PickFaction(2);
        return s;
    }

    /// <summary>
    /// An empty name types nothing, so the field stays untouched. The method does not wait for a
    /// reply; callers wait for the message or the request they expect.
    /// </summary>
    private static void Create(RosterSession s, string name)
    {
        if (name != "") s.Driver.Type(Card + "NameField", name);
        s.Driver.Click(Card + "CreateButton");
    }

    [Fact]
    public async Task The_map_leads_to_the_character_step_only_through_a_spawn_point()
    {
        await using var s = await RosterSession.StartAsync();
        s.Driver.Click("SelectionView/CreateButton");
        Assert.True(s.MapShown);
        Assert.False(s.Driver.Find("CreationView/FactionInspector").Active);

        // The map covers the character step: a press where its create button lies reaches the map.
        s.Driver.ClickAt(s.Driver.CenterOf(s.Driver.Find(Card + "CreateButton")));
        // No request went out, so the press did not get through to the button under the map.
        Assert.Empty(s.Server.RequestsTo(RosterSession.CreatePath));

        s.Driver.Click("CreationView/FactionMap/MapCard/SpawnFaction3Button");
        Assert.True(s.Driver.Find("CreationView/FactionInspector").Active);
        Assert.Equal("Faction 3", s.Driver.TextOf("CreationView/FactionInspector/FactionText"));
        var description = s.Driver.TextOf("CreationView/FactionInspector/DescriptionText")!;
        Assert.Equal(522, description.Length);
        // The sentence has 54 characters and the dots 468, which gives the 522 checked above.
        Assert.Equal("Faction 3 Description, this can be as long as you wish" + new string('.', 468), description);
        Assert.Same(s.Creator.Faction3Background, s.Backdrop);

        // Continue hides both the map and the inspector, which uncovers the character step.
        s.Driver.Click("CreationView/FactionInspector/ContinueButton");
        Assert.False(s.MapShown);
        Assert.False(s.Driver.Find("CreationView/FactionInspector").Active);
        Assert.True(s.Driver.Find(Card.TrimEnd('/')).IsActiveInHierarchy);
    }

    [Fact]
    public async Task The_third_spawn_point_highlights_only_its_button_and_the_first_takes_the_highlight_over()
    {
        await using var s = await RosterSession.StartAsync();
        s.Driver.Click("SelectionView/CreateButton");
        var c = s.Creator;

        s.Driver.Click("CreationView/FactionMap/MapCard/SpawnFaction3Button");
        // The three pictures are compared in button order, so a second highlighted button would
        // fail as well as a missing one.
        Assert.Equal([c.NotSelectedButton, c.NotSelectedButton, c.SelectedButton],
            [c.SpawnFaction1Button.Picture!, c.SpawnFaction2Button.Picture!, c.SpawnFaction3Button.Picture!]);

        s.Driver.Click("CreationView/FactionMap/MapCard/SpawnFaction1Button");
        Assert.Equal([c.SelectedButton, c.NotSelectedButton, c.NotSelectedButton],
            [c.SpawnFaction1Button.Picture!, c.SpawnFaction2Button.Picture!, c.SpawnFaction3Button.Picture!]);
        Assert.Equal("Faction 1", c.Faction);

        // Called directly with a faction that has no button here. The name is stored all the same,
        // but the highlight and the backdrop stay with the last known faction, Faction 1.
        c.SelectSpawnPoint("Faction 4");
        Assert.Equal("Faction 4", c.Faction);
        Assert.Same(c.SelectedButton, c.SpawnFaction1Button.Picture);
        Assert.Same(c.Faction1Background, s.Backdrop);
    }

    [Fact]
    public async Task The_character_step_starts_as_a_human_male_warrior_and_sends_the_name_capitalised()
    {
        await using var s = await AtCharacterStep();
        // A reply other than the success text keeps the step open, so the choices can still be
        // read after the request.
        s.Server.Reply(RosterSession.CreatePath, "This character name is already in use.");
        Assert.Equal("HumanMaleWarrior01", s.Model);
        Assert.Equal("Warrior", s.Driver.TextOf(Card + "RoleBox/RoleName"));
        Assert.Equal("Warrior description, this can be as long as you want.", s.Driver.TextOf(Card + "RoleBox/RoleDescription"));

        // The first letter is raised and the rest lowered: "bRaM" is sent as "Bram".
        Create(s, "bRaM");
        s.WaitForMessage("This character name is already in use.");

        // The order of the fields counts as well as their values. charNumb is the number of
        // characters the account already has, and gender 0 is male.
        Assert.Equal(
            [
                new("Username", "ayse"), new("charNumb", "1"), new("name", "Bram"), new("gender", "0"), new("race", "Human"),
                new("faction", "Faction 2"), new("role", "Warrior"),
            ],
            s.Server.RequestsTo(RosterSession.CreatePath).Single().Fields);
        // A refusal keeps the choice and the step.
        Assert.Equal("Faction 2", s.Creator.Faction);
        Assert.Equal("HumanMaleWarrior01", s.Model);
        Assert.True(s.Driver.Find(Card.TrimEnd('/')).IsActiveInHierarchy);
    }

    [Fact]
    public async Task Race_gender_and_role_buttons_change_the_model_the_role_texts_and_what_is_sent()
    {
        await using var s = await AtCharacterStep();
        s.Server.Reply(RosterSession.CreatePath, "No.");
        s.Driver.Click(Card + "RoboticButton");
        s.Driver.Click(Card + "FemaleButton");
        s.Driver.Click(Card + "HunterButton");

        Assert.Equal("RoboticFemaleHunter01", s.Model);
        Assert.Equal("Hunter", s.Driver.TextOf(Card + "RoleBox/RoleName"));
        Assert.Equal("Hunter description, this can be as long as you want.", s.Driver.TextOf(Card + "RoleBox/RoleDescription"));
        // Mage replaces the Hunter pressed before it, so Mage is the role sent.
        s.Driver.Click(Card + "MageButton");
        Assert.Equal("Mage description, this can be as long as you want.", s.Driver.TextOf(Card + "RoleBox/RoleDescription"));

        Create(s, "Vex");
        s.WaitForMessage("No.");
        var fields = s.Server.RequestsTo(RosterSession.CreatePath).Single().Fields;
        // Positions follow the order checked in the test above: 3 is gender, 4 is race and 6 is
        // role. Female is sent as "1".
        Assert.Equal(["1", "Robotic", "Mage"], [fields[3].Value, fields[4].Value, fields[6].Value]);
    }

    /// <summary>
    /// Three letters are enough, as "Ann" passes in the next test, so "ab" is refused for having
    /// two. The filter is a comma-separated list searched anywhere in the name: "bram" is not found
    /// at the capital "B" but is found from the fifth letter on. The empty entry in "x,,y" matches
    /// every name, even an empty one, and the last row shows that the words are checked before the
    /// missing name.
    /// </summary>
    [Theory]
    [InlineData("", null, CharacterCreatorManager.NoName)]
    [InlineData("ab", null, "Character name must be more long then 3 letters.")]
    [InlineData("Brambrambrambram", "bram", CharacterCreatorManager.VulgarName)]
    [InlineData("Kobrak", "brak", CharacterCreatorManager.VulgarName)]
    [InlineData("Ann", "x,,y", CharacterCreatorManager.VulgarName)]
    [InlineData("", "x,,y", CharacterCreatorManager.VulgarName)]
    public async Task Name_rules_are_checked_in_order_and_nothing_is_sent(string name, string? words, string message)
    {
        await using var s = await AtCharacterStep(words);
        Create(s, name);

        s.WaitForMessage(message);
        // Every refusal comes from the client, so the create service must not have been asked.
        Assert.Empty(s.Server.RequestsTo(RosterSession.CreatePath));
        Assert.Equal("HumanMaleWarrior01", s.Model);
    }

    [Theory]
    [InlineData("Ann", null)]
    [InlineData("Brakka", "brak")]
    [InlineData("Brakka", " bra , zz ")]
    public async Task Names_that_pass_the_rules_are_sent(string name, string? words)
    {
        await using var s = await AtCharacterStep(words);
        s.Server.Reply(RosterSession.CreatePath, "Character created!\n");
        Create(s, name);

        // The word at the start is capitalised before the check, so "brak" is not found in "Brakka";
        // and the reply with a line feed after it is a refusal, only shown.
        s.WaitForMessage("Character created!\n");
        Assert.Equal(name, s.Server.RequestsTo(RosterSession.CreatePath).Single().Fields[2].Value);
        Assert.True(s.CreationShown);
        // The one list request is that of the start; a reply taken as success would have caused a
        // second.
        Assert.Single(s.Server.RequestsTo(RosterSession.ListPath));
    }

    [Fact]
    public async Task A_name_with_a_blank_is_refused_when_it_reaches_the_check()
    {
        await using var s = await AtCharacterStep();
        // The field drops blanks before they can be sent, so the name is handed to the creator
        // directly to reach this rule.
        s.Creator.SelectName("Ann Lee");
        s.Driver.Click(Card + "CreateButton");
        s.WaitForMessage(CharacterCreatorManager.SpacedName);
    }

    [Fact]
    public async Task The_field_keeps_ASCII_letters_up_to_14_while_the_name_kept_is_what_the_field_reported()
    {
        await using var s = await AtCharacterStep();
        var field = s.Creator.NameField;

        // The creator is told the raw text, while the field keeps only its ASCII letters: "-",
        // "ş", the blank and "2" are dropped, which leaves "Aye". The two values therefore differ.
        field.Text = "Ay-şe 2";
        Assert.Equal("Aye", field.Text);
        Assert.Equal("Ay-şe 2", s.Creator.Name);

        // 17 letters go in and the first 14 stay.
        field.Text = "Abcdefghijklmnopq";
        Assert.Equal(14, field.Text.Length);
        Assert.Equal(14, field.CharacterLimit);
    }

    [Fact]
    public async Task Character_created_returns_to_the_selection_view_reloads_and_forgets_the_choice()
    {
        await using var s = await AtCharacterStep();
        s.Server.Reply(RosterSession.CreatePath, "Character created!");
        // Set before the press, since the reload follows the success reply at once and must
        // already find both characters.
        s.Server.Reply(RosterSession.ListPath,
            "ID:5|NAME:Aria|GENDER:1|LEVEL:3|RACE:Human|FACTION:Faction 2|ROLE:Mage;ID:6|NAME:Bram|GENDER:0|LEVEL:1|RACE:Human|FACTION:Faction 2|ROLE:Warrior;");
        Create(s, "bram");
        // The first list request was made at the start. Waiting for the second one first ties the
        // wait for loading to the reload and not to the list already shown.
        s.WaitForRequests(RosterSession.ListPath, 2);
        s.WaitUntilLoaded();

        Assert.True(s.SelectionShown);
        Assert.False(s.CreationShown);
        Assert.Equal(["Aria", "Bram"], s.RowNames);
        // Success clears the faction, the name, the field and the highlight together, so nothing
        // carries over into the next creation.
        Assert.Null(s.Creator.Faction);
        Assert.Null(s.Creator.Name);
        Assert.Equal("", s.Creator.NameField.Text);
        Assert.All([s.Creator.SpawnFaction1Button, s.Creator.SpawnFaction2Button, s.Creator.SpawnFaction3Button],
            b => Assert.Same(s.Creator.NotSelectedButton, b.Picture));
        Assert.Equal(2, Account.charactersnumber);

        // The next creation starts on the map again, with no spawn point chosen.
        s.Driver.Click("SelectionView/CreateButton");
        Assert.True(s.MapShown);
    }

    [Fact]
    public async Task A_failed_create_shows_the_error_and_keeps_the_choice()
    {
        await using var s = await AtCharacterStep();
        s.Server.Reply(RosterSession.CreatePath, "", 502);
        Create(s, "Bram");
        // The status line is shown, not the body, which is empty here. The choices stay, so the
        // user can press create again.
        s.WaitForMessage(Message.ConnectionError("HTTP/1.1 502 Bad Gateway"));

        Assert.Equal("Faction 2", s.Creator.Faction);
        Assert.Equal("Bram", s.Creator.Name);
        Assert.Equal("Bram", s.Creator.NameField.Text);
    }

    [Fact]
    public async Task Back_to_the_map_keeps_the_choice_and_back_to_characters_forgets_it_and_reloads()
    {
        await using var s = await AtCharacterStep();
        s.Driver.Click(Card + "RoboticButton");
        s.Driver.Type(Card + "NameField", "Zed");

        s.Driver.Click(Card + "BackToMapButton");
        Assert.True(s.MapShown);
        Assert.True(s.Driver.Find("CreationView/FactionInspector").Active);
        // Going back to the map is only a change of view: race, name and the model built from them
        // are kept.
        Assert.Equal("RoboticMaleWarrior01", s.Model);
        Assert.Equal("Zed", s.Creator.Name);

        s.Driver.Click("CreationView/FactionMap/MapCard/BackToSelectionButton");
        s.WaitForRequests(RosterSession.ListPath, 2);
        s.WaitUntilLoaded();
        Assert.True(s.SelectionShown);
        Assert.False(s.CreationShown);
        Assert.Null(s.Creator.Faction);
        Assert.Null(s.Creator.Name);
        Assert.Equal("", s.Creator.NameField.Text);
        // Race returns to its starting value, Human, while faction and name become null.
        Assert.Equal("Human", s.Creator.myRace);
        Assert.Equal(["Aria"], s.RowNames);
        // The model is now Aria's, since the reload selected her, and no longer the one being
        // created.
        Assert.Equal("HumanFemaleMage01", s.Model);
    }

    [Fact]
    public async Task The_creating_message_cannot_be_closed_until_the_reply_replaces_it()
    {
        await using var s = await AtCharacterStep();
        s.Server.Reply(RosterSession.CreatePath, "Refused.");
        // Replies are held before the press, so that the creating message stays up long enough to
        // be tested.
        s.Server.HoldReplies();
        Create(s, "Bram");
        Assert.Equal(Message.CreatingCharacter, s.PanelText);
        // Enter would close an ordinary message; here it must have no effect.
        s.Driver.Press(Tallora.Toolkit.Input.Key.Enter);
        Assert.True(s.PanelShown);

        // The request must have reached the server before the replies are let go.
        s.WaitForRequests(RosterSession.CreatePath, 1);
        s.Server.ReleaseReplies();
        s.WaitForMessage("Refused.");
        // The reply's message took the place of the creating message and, unlike it, can be
        // closed.
        s.CloseMessage();
        Assert.False(s.PanelShown);
    }
}

/*
 * Builds the part of the screen where a new character is made: a faction map, a panel describing
 * the faction, and a card for race, gender, role and name. BuildCreationView puts the three under
 * one hidden view and registers the view and map with the two managers. Buttons call the
 * CharacterCreatorManager, which is also given the labels, name field and spawn buttons. In
 * return, its ChoiceChanged event repaints the card's choices, and the map's Shown and Hidden
 * events switch the card off and on.
 */
using Brindle;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Roster;

public static partial class CharacterSelectionScreen
{
    // The creation view: the character step on the left of the preview and, over both, the map of
    // the faction step with its description panel. The map comes up with the view every time, so
    // the character step is reached only through a spawn point and the panel's continue button.
    private static void BuildCreationView(Element root, CharacterCreatorManager creator, CharacterSelectionManager selection)
    {
        var view = root.Cover("CreationView");
        // The order of these builds is the stacking order: the step lies lowest, the map over it,
        // and the faction panel over both.
        var step = BuildCharacterStep(view, creator);
        var map = BuildFactionMap(view, creator);
        // The map covers the character step: while it is shown, Tab does not walk the step's hidden controls.
        map.Shown.AddListener(() => step.Active = false);
        map.Hidden.AddListener(() => step.Active = true);
        BuildFactionInspector(view, creator);
        creator.FactionSelectionThings.Add(map);
        selection.CreateCharacterThing.Add(view);
        // The map is a child of the view but needs its own entry: once the faction step has hidden
        // it, turning on the view alone would leave it off.
        selection.CreateCharacterThing.Add(map);
        view.Active = false;
    }

    private static Element BuildCharacterStep(Element view, CharacterCreatorManager creator)
    {
        var card = view.Card("CharacterStep", 40, 112, 656, 656);
        card.Text("Title", 32, 20, 592, 40, "Create a character", Theme.FontTitle, color: Theme.Primary);

        // Pairs each button with a test that reads the creator's current value, so the highlight
        // follows the creator's state and not the last click.
        var choices = new List<(Button Button, Func<bool> Chosen)>();
        void Choice(string name, float x, float y, float w, string caption, Action pick, Func<bool> chosen)
        {
            var b = card.Button(name, x, y, w, 44, caption, pick);
            choices.Add((b, chosen));
        }
        card.Text("RaceCaption", 32, 72, 592, 24, "Race", Theme.FontSmall, color: Theme.MutedText);
        Choice("HumanButton", 32, 98, 290, "Human", () => creator.SelectRace("Human"), () => creator.myRace == "Human");
        Choice("RoboticButton", 334, 98, 290, "Robotic", () => creator.SelectRace("Robotic"), () => creator.myRace == "Robotic");
        card.Text("GenderCaption", 32, 154, 592, 24, "Gender", Theme.FontSmall, color: Theme.MutedText);
        Choice("MaleButton", 32, 180, 290, "Male", () => creator.SelectGender(0), () => creator.Gender == 0);
        Choice("FemaleButton", 334, 180, 290, "Female", () => creator.SelectGender(1), () => creator.Gender == 1);
        card.Text("RoleCaption", 32, 236, 592, 24, "Role", Theme.FontSmall, color: Theme.MutedText);
        Choice("WarriorButton", 32, 262, 190, "Warrior", () => creator.SelectRole("Warrior"), () => creator.myRole == "Warrior");
        Choice("MageButton", 233, 262, 190, "Mage", () => creator.SelectRole("Mage"), () => creator.myRole == "Mage");
        Choice("HunterButton", 434, 262, 190, "Hunter", () => creator.SelectRole("Hunter"), () => creator.myRole == "Hunter");
        // Repaints the whole list, because a new pick must also clear the old one: going from
        // Human to Robotic turns the first test false and the second true.
        creator.ChoiceChanged.AddListener(() =>
        {
            foreach (var (button, chosen) in choices) Secondary(button, chosen());
        });
        foreach (var (button, _) in choices) Secondary(button);

        var role = card.AddChild("RoleBox").Place(32, 322, 592, 96);
        role.Add(new Panel { Color = Theme.Field, Border = Theme.Border });
        creator.RoleName = role.Text("RoleName", 16, 8, 560, 30, "", Theme.FontBody + 2, color: Theme.Primary);
        creator.RoleDescription = role.Text("RoleDescription", 16, 40, 560, 48, "", Theme.FontSmall, wrap: true);

        creator.NameField = card.LabelledField("NameField", 32, 432, 592, "Name (letters only, 3 to 14)", "Your character's name");
        creator.NameField.OnValueChanged.AddListener(creator.SelectName);

        card.Button("CreateButton", 32, 530, 592, 56, "Create", creator.CreateNewCharacter);
        card.Link("BackToMapButton", 32, 600, 280, "Back to the map", creator.BackButtonToMap);
        card.Link("BackToSelectionButton", 344, 600, 280, "Back to characters", creator.BackButtonToCharacterSelection);
        // The arrows move through the choices; Enter in the name creates; Escape goes back to the map.
        card.Add(new FocusGrid());
        var keys = card.Add(new FocusScope());
        // Enter goes through the button's own Press. The lookup is by name, so "CreateButton" must
        // already be on the card, and renaming it there means renaming it here.
        keys.OnSubmit.AddListener(card.Child("CreateButton")!.Require<Button>().Press);
        keys.OnCancel.AddListener(creator.BackButtonToMap);
        card.BodyColumn();
        return card;
    }

    private static Element BuildFactionMap(Element view, CharacterCreatorManager creator)
    {
        // Covers the character step and the preview, and takes the pointer so nothing under it reacts.
        var map = view.AddChild("FactionMap").Place(0, 88, BuildSize.X, BuildSize.Y - 88).Stretch(0, 88, 0, 0);
        map.Add(new Panel { Color = Theme.Background, CornerRadius = 0 });
        // The map and its markers keep together, shrinking to fit a small window.
        var card = map.Card("MapCard", 40, 24, RosterArt.MapWidth, RosterArt.MapHeight).FitWithin(Attach.Stretch(16, 16), Attach.Stretch(8, 8));
        card.Add(new Image { Picture = RosterArt.Map, CatchesPointer = false });
        card.Text("Title", 32, 20, 600, 40, "Choose where to begin", Theme.FontTitle, color: Theme.OnPrimary);
        card.Text("Hint", 32, 60, 600, 26, "Press a spawn point to read about its faction.", Theme.FontSmall,
            color: Color.FromHex("#E6EEF5"));

        creator.SelectedButton = RosterArt.MarkerSelected;
        creator.NotSelectedButton = RosterArt.MarkerNotSelected;
        // Index i ties together the faction name, the map position and the creator's numbered
        // button, so Factions and SpawnPoints must keep the same order and hold at least three
        // entries.
        var spawns = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            // Copied into a local so that each click handler keeps its own faction. A handler that
            // read Factions[i] when clicked would find i at 3, the loop's final value, for all
            // three buttons.
            string faction = CharacterCreatorManager.Factions[i];
            var (x, y) = RosterArt.SpawnPoints[i];
            // Spawn points are marker centres in map pixels, and the card has the map's size, so
            // only half a marker is taken off: (260, 390) places the first at (228, 358).
            var e = card.AddChild("SpawnFaction" + (i + 1) + "Button")
                .Place(x - RosterArt.MarkerSize / 2f, y - RosterArt.MarkerSize / 2f, RosterArt.MarkerSize, RosterArt.MarkerSize);
            spawns[i] = e.Add(new Button { Picture = RosterArt.MarkerNotSelected });
            spawns[i].OnClick.AddListener(() => creator.SelectSpawnPoint(faction));
            // Centred under the marker: half of the 140 width goes to each side, and 38 down
            // leaves a gap of 6 below the marker's half height of 32.
            var tag = card.AddChild("SpawnFaction" + (i + 1) + "Tag").Place(x - 70, y + 38, 140, 30);
            tag.Add(new Panel { Color = new Color(20, 30, 45, 190), BlocksPointer = false });
            tag.Text("Text", 0, 0, 140, 30, faction, Theme.FontSmall, TextAlignment.Center, Theme.OnPrimary);
        }
        creator.SpawnFaction1Button = spawns[0];
        creator.SpawnFaction2Button = spawns[1];
        creator.SpawnFaction3Button = spawns[2];

        card.Link("BackToSelectionButton", 24, RosterArt.MapHeight - 52, 260, "Back to characters",
            creator.BackButtonToCharacterSelection).Normal = Theme.Surface;
        // The arrows move between the spawn points; Escape goes back to the characters.
        card.Add(new FocusGrid());
        map.Add(new FocusScope()).OnCancel.AddListener(creator.BackButtonToCharacterSelection);
        return map;
    }

    /// <summary>
    /// Lays the panel over the right end of the map card, 24 in from its edges: the map card spans
    /// 40 to 1240 across and 112 to 768 down in the view, the panel 884 to 1216 and 136 to 744. The
    /// markers and their tags end at 700, so they stay clear of it.
    /// </summary>
    private static void BuildFactionInspector(Element view, CharacterCreatorManager creator)
    {
        var panel = view.Card("FactionInspector", 884, 136, 332, 608);
        creator.FactionInspector = panel;
        creator.FactionText = panel.Text("FactionText", 24, 20, 284, 40, "", Theme.FontTitle, color: Theme.Primary);
        var description = panel.AddChild("DescriptionText").Place(24, 72, 284, 440).Add(new Label
        {
            FontSize = Theme.FontSmall, Wrap = true, CenterVertically = false, Color = Theme.Text,
        });
        creator.DescriptionText = description;
        panel.Button("ContinueButton", 24, 528, 284, 56, "Continue", creator.FromFactionToCharacther);
        panel.BodyColumn();
        // Starts hidden, as no faction has been picked yet. The panel is a sibling of the map, not
        // its child, so hiding the map does not hide it; it has to be switched through
        // creator.FactionInspector.
        panel.Active = false;
    }
}

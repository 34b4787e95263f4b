using System.Text.RegularExpressions;

namespace Brindle;

public sealed partial class CharacterCreatorManager
{
    [GeneratedRegex("[^A-Za-z]")]
    private static partial Regex OutsideAsciiLetters();

    /// <summary>
    /// A spawn point was pressed: the faction is kept and, for one of the three, the backdrop, the
    /// description panel and the spawn-point pictures follow it.
    /// </summary>
    public void SelectSpawnPoint(string _faction)
    {
        Faction = _faction;
        if (FactionDescription(_faction) is not { } description) return;
        ShowFactionBackdrop(_faction);
        FactionInspector.Active = true;
        FactionText.Text = _faction;
        DescriptionText.Text = description;
        SpawnFaction1Button.Picture = _faction == "Faction 1" ? SelectedButton : NotSelectedButton;
        SpawnFaction2Button.Picture = _faction == "Faction 2" ? SelectedButton : NotSelectedButton;
        SpawnFaction3Button.Picture = _faction == "Faction 3" ? SelectedButton : NotSelectedButton;
    }

    /// <summary>Leaves the map for the character step, starting from a human male warrior.</summary>
    public void FromFactionToCharacther()
    {
        foreach (var e in FactionSelectionThings) e.Active = false;
        FactionInspector.Active = false;
        Gender = 0;
        myRace = "Human";
        myRole = "Warrior";
        CharacterSpawner();
    }

    /// <summary>Goes back to the map; the choice and the model stay.</summary>
    public void BackButtonToMap()
    {
        foreach (var e in FactionSelectionThings) e.Active = true;
        FactionInspector.Active = true;
    }

    /// <summary>Gives up and goes back to the selection view, which reloads the list.</summary>
    public void BackButtonToCharacterSelection()
    {
        ForgetChoice();
        FromFactionToCharacther();
        SelectionManager.FromCreateToSelect();
        SelectionManager.CheckCharaters();
    }

    /// <summary>Shows the role texts and the model of the current choice.</summary>
    public void CharacterSpawner()
    {
        ClearPlayerContainer();
        if (RoleText(myRole) is { } description)
        {
            RoleName.Text = myRole;
            RoleDescription.Text = description;
        }
        PlaceModel(myRace, Gender, myRole);
        ChoiceChanged.Invoke();
    }

    /// <summary>Chooses the gender (0 male, 1 female).</summary>
    public void SelectGender(int _Gender)
    {
        Gender = _Gender;
        CharacterSpawner();
    }

    /// <summary>Chooses the race ("Human" or "Robotic").</summary>
    public void SelectRace(string _Race)
    {
        myRace = _Race;
        CharacterSpawner();
    }

    /// <summary>Chooses the role ("Warrior", "Mage" or "Hunter").</summary>
    public void SelectRole(string _Role)
    {
        myRole = _Role;
        CharacterSpawner();
    }

    /// <summary>
    /// Called with the name field's text on every change: the field keeps only ASCII letters, at most
    /// 14, while the name kept is the text the field reported.
    /// </summary>
    public void SelectName(string _Name)
    {
        NameField.SetTextWithoutNotify(OutsideAsciiLetters().Replace(NameField.Text, ""));
        NameField.CharacterLimit = NameLimit;
        Name = _Name;
    }

    // No faction, no name, an empty field and no spawn point chosen.
    private void ForgetChoice()
    {
        Faction = null;
        Name = null;
        NameField.SetTextWithoutNotify("");
        SpawnFaction1Button.Picture = NotSelectedButton;
        SpawnFaction2Button.Picture = NotSelectedButton;
        SpawnFaction3Button.Picture = NotSelectedButton;
    }
}

using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Spatial;

namespace Brindle;

public sealed partial class CharacterCreatorManager
{
    /// <summary>
    /// The template that the model table gives for a race, gender and role, or null for any other
    /// combination. Names compare exactly.
    /// </summary>
    public Element? TemplateFor(string race, int gender, string role) => (race, gender, role) switch
    {
        ("Human", 0, "Warrior") => HumanMaleWarrior01,
        ("Human", 0, "Mage") => HumanMaleMage01,
        ("Human", 0, "Hunter") => HumanMaleHunter01,
        ("Human", 1, "Warrior") => HumanFemaleWarrior01,
        ("Human", 1, "Mage") => HumanFemaleMage01,
        ("Human", 1, "Hunter") => HumanFemaleHunter01,
        ("Robotic", 0, "Warrior") => RoboticMaleWarrior01,
        ("Robotic", 0, "Mage") => RoboticMaleMage01,
        ("Robotic", 0, "Hunter") => RoboticMaleHunter01,
        ("Robotic", 1, "Warrior") => RoboticFemaleWarrior01,
        ("Robotic", 1, "Mage") => RoboticFemaleMage01,
        ("Robotic", 1, "Hunter") => RoboticFemaleHunter01,
        _ => null,
    };

    /// <summary>The backdrop surface of one of the three factions, or null for another name.</summary>
    public Material3D? BackdropFor(string faction) => faction switch
    {
        "Faction 1" => Faction1Background,
        "Faction 2" => Faction2Background,
        "Faction 3" => Faction3Background,
        _ => null,
    };

    /// <summary>Gives the backdrop the faction's surface; another faction leaves it as it is.</summary>
    public void ShowFactionBackdrop(string faction)
    {
        if (BackdropFor(faction) is { } surface) Background.Surface = surface;
    }

    /// <summary>Removes every model from the preview.</summary>
    public void ClearPlayerContainer()
    {
        foreach (var child in PlayerContainer.Children) child.Destroy();
    }

    /// <summary>Places a copy of the template for this race, gender and role in the preview; none for another combination.</summary>
    public void PlaceModel(string race, int gender, string role)
    {
        if (TemplateFor(race, gender, role) is not { } template) return;
        Element.Copy(template, PlayerContainer).Active = true;
    }
}

using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Spatial;
using Tallora.Toolkit.Widgets;

namespace Brindle;

/// <summary>
/// The creation view's controller: a faction picked on a map of three spawn points, then race,
/// gender, role and name with the matching model in the preview, sent to the character service.
/// It also owns the preview area (backdrop, model container, the twelve model templates), which the
/// selection view shows its characters in.
/// </summary>
public sealed partial class CharacterCreatorManager(IStoreHttpClient http, StorePaths paths) : Component
{
    /// <summary>The selection controller.</summary>
    public CharacterSelectionManager SelectionManager = null!;

    /// <summary>The backdrop behind the model, whose surface is swapped for the faction's.</summary>
    public Model3D Background = null!;

    /// <summary>The backdrop surface of "Faction 1".</summary>
    public Material3D Faction1Background = null!;

    /// <summary>The backdrop surface of "Faction 2".</summary>
    public Material3D Faction2Background = null!;

    /// <summary>The backdrop surface of "Faction 3".</summary>
    public Material3D Faction3Background = null!;

    /// <summary>The element the shown model is placed under.</summary>
    public Element PlayerContainer = null!;

    /// <summary>Model template.</summary>
    public Element HumanMaleWarrior01 = null!, HumanMaleMage01 = null!, HumanMaleHunter01 = null!;

    /// <summary>Model template.</summary>
    public Element HumanFemaleWarrior01 = null!, HumanFemaleMage01 = null!, HumanFemaleHunter01 = null!;

    /// <summary>Model template.</summary>
    public Element RoboticMaleWarrior01 = null!, RoboticMaleMage01 = null!, RoboticMaleHunter01 = null!;

    /// <summary>Model template.</summary>
    public Element RoboticFemaleWarrior01 = null!, RoboticFemaleMage01 = null!, RoboticFemaleHunter01 = null!;

    /// <summary>The chosen role's name.</summary>
    public Label RoleName = null!;

    /// <summary>The chosen role's description.</summary>
    public Label RoleDescription = null!;

    /// <summary>The character's name field.</summary>
    public TextField NameField = null!;

    /// <summary>The picture of the chosen spawn point.</summary>
    public PixelImage SelectedButton = null!;

    /// <summary>The picture of a spawn point not chosen.</summary>
    public PixelImage NotSelectedButton = null!;

    /// <summary>The spawn point of "Faction 1".</summary>
    public Button SpawnFaction1Button = null!;

    /// <summary>The spawn point of "Faction 2".</summary>
    public Button SpawnFaction2Button = null!;

    /// <summary>The spawn point of "Faction 3".</summary>
    public Button SpawnFaction3Button = null!;

    /// <summary>The message panel.</summary>
    public Message _message = null!;

    /// <summary>What makes up the faction step (the map).</summary>
    public List<Element> FactionSelectionThings = new();

    /// <summary>The faction description panel.</summary>
    public Element FactionInspector = null!;

    /// <summary>The description panel's title.</summary>
    public Label FactionText = null!;

    /// <summary>The description panel's text.</summary>
    public Label DescriptionText = null!;

    /// <summary>The chosen name, as the name field last reported it; null for none.</summary>
    public string? Name;

    /// <summary>0 male, 1 female.</summary>
    public int Gender;

    /// <summary>"Human" or "Robotic".</summary>
    public string myRace = "";

    /// <summary>The chosen faction; null for none.</summary>
    public string? Faction;

    /// <summary>"Warrior", "Mage" or "Hunter".</summary>
    public string myRole = "";

    /// <summary>Words a name must not contain (case-sensitive), from the screen's configuration alone.</summary>
    public string[] WordFilter = [];

    /// <summary>Raised after the race, gender or role changed, so the screen can mark the chosen buttons.</summary>
    public UiEvent ChoiceChanged { get; private set; } = new();

    /// <inheritdoc />
    protected override void OnCopied(CopyMap map) =>
        FactionSelectionThings = FactionSelectionThings.Select(map.Remap).ToList();
}

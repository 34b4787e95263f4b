namespace Brindle;

public sealed partial class CharacterCreatorManager
{
    /// <summary>The one reply that means the character was created.</summary>
    public const string Created = "Character created!";

    /// <summary>The longest name the field takes.</summary>
    public const int NameLimit = 14;

    /// <summary>The shortest name sent.</summary>
    public const int ShortestName = 3;

    /// <summary>A name holds a word of the word list.</summary>
    public const string VulgarName = "Character name must not contain vulgar words.";

    /// <summary>No name.</summary>
    public const string NoName = "Insert character name.";

    /// <summary>A name with a blank.</summary>
    public const string SpacedName = "Character name must not contain spaces.";

    /// <summary>A name shorter than <see cref="ShortestName"/>.</summary>
    public const string ShortName = "Character name must be more long then 3 letters.";

    /// <summary>The three factions, in map order.</summary>
    public static IReadOnlyList<string> Factions { get; } = ["Faction 1", "Faction 2", "Faction 3"];

    /// <summary>The three roles.</summary>
    public static IReadOnlyList<string> Roles { get; } = ["Warrior", "Mage", "Hunter"];

    /// <summary>The two races.</summary>
    public static IReadOnlyList<string> Races { get; } = ["Human", "Robotic"];

    // Sample texts that stand for a real description, each padded with 468 full stops.
    private static readonly string Padding = new('.', 468);

    /// <summary>The description of one of the three factions, or null for another name.</summary>
    public static string? FactionDescription(string faction) => faction switch
    {
        "Faction 1" => "Faction 1 Description, this can be as long as you wish" + Padding,
        "Faction 2" => "Faction 2 Description, this can be as long as you wish" + Padding,
        "Faction 3" => "Faction 3 Description, this can be as long as you wish" + Padding,
        _ => null,
    };

    /// <summary>The description of one of the three roles, or null for another name.</summary>
    public static string? RoleText(string role) => role switch
    {
        "Warrior" => "Warrior description, this can be as long as you want.",
        "Mage" => "Mage description, this can be as long as you want.",
        "Hunter" => "Hunter description, this can be as long as you want.",
        _ => null,
    };
}

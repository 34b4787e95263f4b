namespace Tallora.StoreServer.Characters;

/// <summary>The roster's rules, held by the service whatever the client sends: at most five characters, and the name rules of the creation view.</summary>
internal static class CharacterRules
{
    /// <summary>Most characters one account may hold.</summary>
    public const int MaxPerAccount = 5;

    /// <summary>Shortest name.</summary>
    public const int MinNameLength = 3;

    /// <summary>Longest name, the creation view's field limit.</summary>
    public const int MaxNameLength = 14;

    /// <summary>The races a character may have.</summary>
    public static readonly string[] Races = ["Human", "Robotic"];

    /// <summary>The factions a character may join.</summary>
    public static readonly string[] Factions = ["Faction 1", "Faction 2", "Faction 3"];

    /// <summary>The roles a character may take.</summary>
    public static readonly string[] Roles = ["Warrior", "Mage", "Hunter"];

    /// <summary>Why the name is refused, in the creation view's own words where it has them; null when it is fine.</summary>
    public static string? NameProblem(string name) => name switch
    {
        "" => "Insert character name.",
        _ when name.Any(char.IsWhiteSpace) => "Character name must not contain spaces.",
        _ when name.Contains('|') || name.Contains(';') => "Character name must not contain \"|\" or \";\".",
        { Length: < MinNameLength } => $"Character name must be more long then {MinNameLength} letters.",
        { Length: > MaxNameLength } => $"Character name must not be longer than {MaxNameLength} letters.",
        _ when !name.All(char.IsLetter) => "Character name must contain letters only.",
        _ => null,
    };
}

using System.Globalization;

namespace Brindle;

/// <summary>The seven values of one record of a character list reply.</summary>
/// <param name="PlayerID">The character's identifier.</param>
/// <param name="Name">The character's name.</param>
/// <param name="Gender">0 male, 1 female.</param>
/// <param name="Level">The character's level.</param>
/// <param name="Race">The race.</param>
/// <param name="Faction">The faction.</param>
/// <param name="Role">The role.</param>
public readonly record struct CharacterRecord(int PlayerID, string Name, int Gender, int Level, string Race, string Faction, string Role)
{
    /// <summary>The record's values by their keys, in any order; null when one is missing or a number cannot be read.</summary>
    public static CharacterRecord? TryRead(string record)
    {
        string? id = Helper.GetData(record, "ID:"), name = Helper.GetData(record, "NAME:"),
            gender = Helper.GetData(record, "GENDER:"), level = Helper.GetData(record, "LEVEL:"),
            race = Helper.GetData(record, "RACE:"), faction = Helper.GetData(record, "FACTION:"),
            role = Helper.GetData(record, "ROLE:");
        if (name == null || race == null || faction == null || role == null) return null;
        if (!Int(id, out int playerId) || !Int(gender, out int g) || !Int(level, out int l)) return null;
        return new CharacterRecord(playerId, name, g, l, race, faction, role);
    }

    private static bool Int(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}

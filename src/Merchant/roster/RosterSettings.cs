using Microsoft.Extensions.Configuration;

namespace Tallora.Merchant.Roster;

/// <summary>The roster's configuration (section "Roster").</summary>
public sealed class RosterSettings
{
    /// <summary>The configuration section.</summary>
    public const string Section = "Roster";

    /// <summary>The key of the word list: words a character name must not contain, separated by commas.</summary>
    public const string WordFilterKey = "Roster:WordFilter";

    /// <summary>The words a character name must not contain; none by default.</summary>
    public string[] Words { get; init; } = [];

    /// <summary>
    /// Reads the settings. The word list is split at commas and each word trimmed of blanks (a name holds
    /// no blanks, so they could never match); an entry left empty matches every name, as it would in
    /// any substring test.
    /// </summary>
    public static RosterSettings From(IConfiguration configuration)
    {
        var list = configuration[WordFilterKey];
        return new RosterSettings
        {
            Words = string.IsNullOrEmpty(list) ? [] : list.Split(',').Select(w => w.Trim()).ToArray(),
        };
    }
}

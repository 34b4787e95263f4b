using System.Globalization;
using System.Text.Json;
using Tallora.Merchant.Tests.Scripts;

namespace Tallora.Merchant.Tests.Roster;

/// <summary>The roster the roster walk dumps: no characters, two created, the figure turned, one deleted.</summary>
public static class RosterScriptChecks
{
    /// <summary>The three dumps: after the creations, after the drag, after the delete.</summary>
    public static Task CreateTurnDelete(ScriptRun run)
    {
        var dumps = Dumps(run.Output);
        Assert.Equal(3, dumps.Count);
        // After the two creations: Bram (the lower identifier) above Vexa, and Bram's figure shown.
        Assert.Equal(["Bram", "Vexa"], Rows(dumps[0]));
        Assert.Equal(["HumanMaleWarrior01"], Models(dumps[0]));
        // The drag: 20 right, then 10 up, turn by -(20 + 10) x 0.4 degrees.
        Assert.Equal(-12, Heading(dumps[1]) - Heading(dumps[0]), 2);
        // After the delete: only Vexa, selected and shown.
        Assert.Equal(["Vexa"], Rows(dumps[2]));
        Assert.Equal(["RoboticFemaleMage01"], Models(dumps[2]));
        return Task.CompletedTask;
    }

    // Each dump is a run of JSON lines; a dump starts again at the screen's first element.
    private static List<List<JsonElement>> Dumps(string output)
    {
        var dumps = new List<List<JsonElement>>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!line.StartsWith('{')) continue;
            var e = JsonDocument.Parse(line).RootElement;
            if (e.GetProperty("path").GetString() == "CharacterSelectionManager") dumps.Add(new List<JsonElement>());
            dumps[^1].Add(e);
        }
        return dumps;
    }

    private static List<string> Rows(List<JsonElement> dump) => Children(dump, "SelectionView/Rows/");

    private static List<string> Models(List<JsonElement> dump) => Children(dump, "Preview/Viewport/Turntable/");

    private static List<string> Children(List<JsonElement> dump, string prefix) =>
        dump.Select(e => e.GetProperty("path").GetString()!)
            .Where(p => p.StartsWith(prefix, StringComparison.Ordinal) && !p[prefix.Length..].Contains('/'))
            .Select(p => p[prefix.Length..]).ToList();

    private static float Heading(List<JsonElement> dump) =>
        float.Parse(dump.Single(e => e.GetProperty("path").GetString() == "Preview/Viewport/Turntable").GetProperty("value").GetString()!,
            CultureInfo.InvariantCulture);
}

namespace Tallora.Merchant.Tests.Scripts;

/// <summary>
/// Every script in scripts/ (copied beside the tests), read into walks: a walk is a script together with the
/// scripts it runs after, in order, on one data folder. Each script that no other runs after ends a walk, so
/// every script is run once, and a new script is tested with no new test.
/// </summary>
public static class ScriptCatalog
{
    /// <summary>The scripts folder beside the tests.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "scripts");

    /// <summary>Every script, by its path relative to scripts/ (with "/").</summary>
    public static IReadOnlyDictionary<string, ScriptFile> All { get; } = ReadAll();

    /// <summary>The walk that ends with <paramref name="last"/>: the scripts it runs after, first to last, then itself.</summary>
    public static IReadOnlyList<ScriptFile> WalkEndingAt(string last)
    {
        var walk = new List<ScriptFile>();
        for (string? path = last; path != null; path = walk[^1].After)
        {
            if (!All.TryGetValue(path, out var script))
                throw new InvalidDataException(walk.Count == 0 ? $"No script {path}." : $"{walk[^1].Path} runs after {path}, which is not a script.");
            if (walk.Contains(script)) throw new InvalidDataException($"{path} runs after itself, through {walk[^1].Path}.");
            walk.Add(script);
        }
        walk.Reverse();
        return walk;
    }

    /// <summary>
    /// The last script of every walk whose scripts all run in the test's process (<paramref name="inProcess"/>),
    /// or of every walk with a script that runs as a process of its own or in a window.
    /// </summary>
    public static TheoryData<string> Walks(bool inProcess)
    {
        var continued = All.Values.Select(s => s.After).OfType<string>().ToHashSet();
        var rows = new TheoryData<string>();
        foreach (var last in All.Keys.Where(p => !continued.Contains(p)).Order(StringComparer.Ordinal))
            if (WalkEndingAt(last).All(s => s.Mode == ScriptMode.Headless) == inProcess) rows.Add(last);
        return rows;
    }

    private static Dictionary<string, ScriptFile> ReadAll() =>
        Directory.EnumerateFiles(Root, "*.txt", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .ToDictionary(p => p, p => ScriptFile.Read(Root, p), StringComparer.Ordinal);
}

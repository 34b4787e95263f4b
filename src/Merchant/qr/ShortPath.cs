namespace Tallora.Merchant.Qr;

/// <summary>A file's path short enough for a notice: the home folder as "~", and a long path cut to its last folder and the file.</summary>
public static class ShortPath
{
    /// <summary>The longest path shown whole.</summary>
    public const int Longest = 48;

    /// <summary>Shortens <paramref name="path"/> for reading at a glance; <paramref name="home"/> is the user's home folder (none when null).</summary>
    public static string Of(string path, string? home)
    {
        var separator = Path.DirectorySeparatorChar;
        if (home is { Length: > 1 } && path.StartsWith(home.TrimEnd(separator) + separator, StringComparison.Ordinal))
            path = "~" + path[home.TrimEnd(separator).Length..];
        if (path.Length <= Longest) return path;
        var file = Path.GetFileName(path);
        var folder = Path.GetFileName(Path.GetDirectoryName(path) ?? "");
        return folder.Length == 0 ? path : "…" + separator + folder + separator + file;
    }
}

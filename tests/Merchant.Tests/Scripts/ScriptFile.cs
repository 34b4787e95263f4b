using System.Text.RegularExpressions;

namespace Tallora.Merchant.Tests.Scripts;

/// <summary>
/// One script of the repository's scripts/ folder and what its header comments ask of the tests that run it:
/// "# after: PATH" runs it on the data folder that script left (so after it, and after whatever that one
/// runs after); "# in: window" or "# in: process" runs it in a real window or as a process of its own.
/// The script driver skips these lines as it skips every comment.
/// </summary>
public sealed partial record ScriptFile(string Path, string? After, ScriptMode Mode)
{
    /// <summary>Reads the header of the script at <paramref name="path"/> (relative to scripts/, with "/").</summary>
    public static ScriptFile Read(string root, string path)
    {
        string? after = null;
        var mode = ScriptMode.Headless;
        foreach (var line in File.ReadLines(System.IO.Path.Combine(root, path)))
        {
            if (Header().Match(line) is not { Success: true } header) continue;
            var value = header.Groups[2].Value;
            if (header.Groups[1].Value == "after") after = value;
            else mode = value switch
            {
                "window" => ScriptMode.Window,
                "process" => ScriptMode.Process,
                _ => throw new InvalidDataException($"{path}: \"# in: {value}\" is neither \"window\" nor \"process\"."),
            };
        }
        return new ScriptFile(path, after, mode);
    }

    [GeneratedRegex(@"^#\s*(after|in):\s*(\S+)\s*$")]
    private static partial Regex Header();
}

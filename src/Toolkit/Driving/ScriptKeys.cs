using Tallora.Toolkit.Input;

namespace Tallora.Toolkit.Driving;

/// <summary>The key names scripts use: the names of <see cref="Key"/>, with "Shift+" for Shift held.</summary>
public static class ScriptKeys
{
    /// <summary>Every accepted key name.</summary>
    public static IEnumerable<string> Names => Enum.GetNames<Key>();

    /// <summary>The key and Shift state named, or null when the name is unknown.</summary>
    public static (Key Key, bool Shift)? Parse(string name)
    {
        bool shift = name.StartsWith("Shift+", StringComparison.OrdinalIgnoreCase);
        var keyName = shift ? name[6..] : name;
        return Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) && !int.TryParse(keyName, out _)
            ? (key, shift)
            : null;
    }
}

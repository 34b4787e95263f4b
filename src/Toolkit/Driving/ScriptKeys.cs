using Tallora.Toolkit.Input;

namespace Tallora.Toolkit.Driving;

/// <summary>The key names scripts use: the names of <see cref="Key"/>, with "Shift+" or "Ctrl+" in front for a held modifier.</summary>
public static class ScriptKeys
{
    /// <summary>Every accepted key name.</summary>
    public static IEnumerable<string> Names => Enum.GetNames<Key>();

    /// <summary>The key and modifiers named, or null when the name is unknown.</summary>
    public static (Key Key, bool Shift, bool Control)? Parse(string name)
    {
        bool shift = false, control = false;
        while (true)
        {
            if (name.StartsWith("Shift+", StringComparison.OrdinalIgnoreCase)) { shift = true; name = name[6..]; }
            else if (name.StartsWith("Ctrl+", StringComparison.OrdinalIgnoreCase)) { control = true; name = name[5..]; }
            else break;
        }
        return Enum.TryParse<Key>(name, ignoreCase: true, out var key) && !int.TryParse(name, out _)
            ? (key, shift, control)
            : null;
    }
}

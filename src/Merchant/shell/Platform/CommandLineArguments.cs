namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Turns the app's command line into configuration keys and values, so that the app's own flags
/// (--headless without a value, --script FILE, --data-dir DIR) never swallow the argument after
/// them. A key given twice keeps its last value, as with the command-line configuration source.
/// </summary>
internal static class CommandLineArguments
{
    private static readonly Dictionary<string, string> ValueOptions = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = MerchantSettings.DataDirectoryKey,
        ["--script"] = MerchantSettings.ScriptKey,
    };

    private static readonly Dictionary<string, string> Flags = new(StringComparer.Ordinal)
    {
        ["--headless"] = MerchantSettings.HeadlessKey,
    };

    public static IReadOnlyDictionary<string, string?> Normalize(IReadOnlyList<string> args, List<string> problems)
    {
        // Keys are case-insensitive in configuration.
        var pairs = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var (name, inlineValue) = Split(arg);
            if (Flags.TryGetValue(name, out var flagKey))
            {
                pairs[flagKey] = inlineValue ?? "true";
            }
            else if (ValueOptions.TryGetValue(name, out var key) || IsSetting(name, out key))
            {
                var value = inlineValue;
                if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                }

                if (value is null)
                {
                    problems.Add($"The command-line option {name} has no value; it is ignored.");
                    continue;
                }

                pairs[key] = value;
            }
            else
            {
                // Its text is not repeated: it might be a secret typed in the wrong place.
                problems.Add($"The command-line argument number {i + 1} is not an option; it is ignored.");
            }
        }

        return pairs;
    }

    private static (string Name, string? Value) Split(string arg)
    {
        var equals = arg.IndexOf('=');
        return equals < 0 ? (arg, null) : (arg[..equals], arg[(equals + 1)..]);
    }

    // "--Store:BaseAddress" and the like: any other double-dash name is a configuration key.
    private static bool IsSetting(string name, out string key)
    {
        key = name.StartsWith("--", StringComparison.Ordinal) && name.Length > 2 ? name[2..] : "";
        return key.Length > 0;
    }
}

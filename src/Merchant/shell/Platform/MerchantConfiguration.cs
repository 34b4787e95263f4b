using Microsoft.Extensions.Configuration;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The layered deployment configuration, later sources overriding earlier ones:
/// appsettings.json beside the executable, then environment variables with the prefix
/// TALLORA_ ("__" separates sections: TALLORA_Store__BaseAddress), then the command line
/// (--Store:BaseAddress=http://host/, --data-dir DIR, --headless, --script FILE).
/// </summary>
public sealed class MerchantConfiguration
{
    /// <summary>Prefix of the environment variables that are read.</summary>
    public const string EnvironmentPrefix = "TALLORA_";

    /// <summary>Name of the configuration file beside the executable.</summary>
    public const string FileName = "appsettings.json";

    private readonly List<string> _problems;

    private MerchantConfiguration(IConfiguration values, Func<string, string?> environment, List<string> problems)
    {
        Values = values;
        _problems = problems;
        Settings = MerchantSettings.From(values, environment);
    }

    /// <summary>All configured values, for the settings that later parts of the app read themselves.</summary>
    public IConfiguration Values { get; }

    /// <summary>The typed settings of the shell.</summary>
    public MerchantSettings Settings { get; }

    /// <summary>What went wrong while reading the sources (such as a malformed file); one line each.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Reads the configuration of this run.</summary>
    /// <param name="args">The command line.</param>
    /// <param name="baseDirectory">Where appsettings.json is looked for; the executable's folder when null.</param>
    /// <param name="environment">The environment variables; the process's own when null.</param>
    public static MerchantConfiguration Build(IReadOnlyList<string> args, string? baseDirectory = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        environment ??= ProcessEnvironment();
        var problems = new List<string>();
        var file = Path.Combine(baseDirectory ?? AppContext.BaseDirectory, FileName);
        var commandLine = CommandLineArguments.Normalize(args, problems);

        IConfigurationRoot values;
        try
        {
            values = Layers(file, environment, commandLine).Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException)
        {
            problems.Add($"The configuration file {file} could not be read ({e.InnerException?.Message ?? e.Message}); it is ignored.");
            values = Layers(null, environment, commandLine).Build();
        }

        var lookup = environment;
        return new MerchantConfiguration(values, name => lookup.GetValueOrDefault(name), problems);
    }

    /// <summary>
    /// A secret setting (such as a mail password), wrapped so that it never prints; null when
    /// not configured. Secrets are best given as environment variables, never on the command line.
    /// </summary>
    public SecretText? ReadSecret(string key) => Values[key] is { Length: > 0 } value ? new SecretText(value) : null;

    /// <summary>Writes one error line per problem met while reading the sources.</summary>
    public void LogProblems(IAppLog log)
    {
        foreach (var problem in _problems)
        {
            log.Error(problem);
        }
    }

    private static IConfigurationBuilder Layers(string? file, IReadOnlyDictionary<string, string> environment,
        IReadOnlyDictionary<string, string?> commandLine)
    {
        var builder = new ConfigurationBuilder();
        if (file is not null && !HoldsNothing(file))
        {
            builder.AddJsonFile(file, optional: true, reloadOnChange: false);
        }

        // The command line is already split into keys and values. The command-line source would only parse them
        // again, and its culture-sensitive prefix checks would load the ICU collation data (about 3.5 MB).
        return builder
            .AddInMemoryCollection(FromEnvironment(environment))
            .AddInMemoryCollection(commandLine);
    }

    // The file as shipped is an empty object, and one that is missing is optional: reading either through the
    // JSON source would cost the start, before the window opens, some 20 ms of loading and compiling for nothing.
    // Anything else, a malformed file too, goes through the source, which reports what is wrong with it.
    private static bool HoldsNothing(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return !Directory.Exists(file);
            if (info.Length > 256) return false;
            var text = File.ReadAllText(file).AsSpan().Trim();
            return text.Length >= 2 && text[0] == '{' && text[^1] == '}' && text[1..^1].IsWhiteSpace();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The same mapping as the environment-variable source of Microsoft.Extensions.Configuration,
    // over a given set of variables so that a caller can hand in its own.
    private static IEnumerable<KeyValuePair<string, string?>> FromEnvironment(IReadOnlyDictionary<string, string> environment) =>
        environment
            .Where(v => v.Key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && v.Key.Length > EnvironmentPrefix.Length)
            .Select(v => new KeyValuePair<string, string?>(v.Key[EnvironmentPrefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter), v.Value));

    private static Dictionary<string, string> ProcessEnvironment()
    {
        var variables = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            variables[(string)entry.Key] = entry.Value as string ?? "";
        }

        return variables;
    }
}

/*
 * Answers the arguments that ask for text instead of a run, and composes that text. Answer looks
 * through the argument list and returns the help, the version line or null, leaving the printing
 * to its caller. The help is composed anew at each read, with SettingNames folded into lines by
 * Wrapped, so a key added to that list appears in the help without another edit.
 */
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Shell;

/// <summary>The questions the command line can ask instead of starting the app: "--version" and "--help".</summary>
public static class CommandLineHelp
{
    /// <summary>What to print instead of starting, or null to start: the version for "--version", the help for "--help" or "-h".</summary>
    public static string? Answer(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Only a whole argument asks: "--script --help.txt" is a script's name.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            // Tested before the version, so the help wins when both are given, in whatever order.
            return Help;
        }

        // The comparison is ordinal: "--Version" does not match and gives null.
        return args.Contains("--version") ? $"{AppVersion.ProgramName} {AppVersion.Text}" : null;
    }

    /// <summary>The settings a deployment may give, each as --KEY=VALUE, TALLORA_KEY (":" as "__") or in appsettings.json.</summary>
    public static IReadOnlyList<string> SettingNames { get; } =
    [
        "Store:BaseAddress", "Store:CharacterServiceAddress", "Store:ProductDeletionAddress",
        MerchantSettings.DataDirectoryKey, MerchantApp.FontPathKey, MerchantApp.AntialiasingKey,
        "Roster:WordFilter", "Qr:DarkColor", "Qr:LightColor", "Identity:CheckArgument",
        "Registry:ServiceUrl", "Registry:Host", "Registry:Namespace", "Registry:TimeoutSeconds", "Registry:TrustedCertificate",
        "Proxy:Address", "Proxy:Port", "Profile:CountryEntries",
        "Mail:Host", "Mail:Sender", "Mail:Recipient", "Mail:Subject", "Mail:Body", "Mail:Password",
        "Mail:TrustedCertificate", "Mail:TimeoutSeconds", "Mail:ProtocolLog",
        "AccountWindows:SceneAfterSignIn", "AccountWindows:OpenSceneAfterSignIn", "AccountWindows:SkipSignIn",
    ];

    /// <summary>
    /// An inserted value keeps its own line breaks and gets no indentation from the raw string, so
    /// each wrapped line brings its two blanks along.
    /// </summary>
    private static string Help => $"""
        {AppVersion.ProgramName} {AppVersion.Text}: Tallora Merchant, the desktop client of a small online shop.

        Usage: {AppVersion.ProgramName} [--data-dir DIR] [--headless] [--script FILE] [--KEY=VALUE ...]

        Options:
          --data-dir DIR   settings, log and credentials (App:DataDirectory; default $XDG_DATA_HOME/tallora-merchant,
                           else ~/.local/share/tallora-merchant)
          --headless       run without a window (with --script)
          --script FILE    run a file of script commands and exit: 0 when every step passed
          --version        print the version and exit
          --help, -h       print this help and exit

        Settings, later sources winning: appsettings.json beside the program, environment variables TALLORA_KEY
        (":" becomes "__", as in TALLORA_Store__BaseAddress), then --KEY=VALUE on the command line:
        {string.Join(Environment.NewLine, Wrapped(SettingNames, 110).Select(line => "  " + line))}

        Mail:Password is best given as the variable TALLORA_Mail__Password, never on the command line.
        Without Store:BaseAddress the app starts its own store server on 127.0.0.1.
        """;

    /// <summary>
    /// Fills lines greedily. With width 10, "abcd", "efgh" and "ij" give "abcd, efgh," and "ij":
    /// the first two make exactly 10 and stay together, a third would make 14. The closing comma is
    /// not counted, so a line can reach width + 1.
    /// </summary>
    private static IEnumerable<string> Wrapped(IReadOnlyList<string> names, int width)
    {
        var line = "";
        foreach (var name in names)
        {
            var next = line.Length == 0 ? name : line + ", " + name;
            // Without the second test, a first name longer than the width would yield a lone
            // comma; as it is, such a name gets a line to itself, uncut.
            if (next.Length > width && line.Length > 0)
            {
                yield return line + ",";
                next = name;
            }
            line = next;
        }
        // The last line ends without a comma, and an empty list yields no line.
        if (line.Length > 0) yield return line;
    }
}

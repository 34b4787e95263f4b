/*
 * Looks through the arguments for a question about the program itself and returns the text to
 * print, leaving the printing and exiting to the caller. Answer only searches the list and reads
 * no settings, so it works even when the rest of the command line is unusable.
 */
using System.Reflection;

namespace Tallora.StoreServer.Hosting;

/// <summary>The standalone program's own questions, answered before anything starts: "--version" and "--help".</summary>
internal static class StandaloneCommandLine
{
    /// <summary>The program's name, as installed.</summary>
    public const string ProgramName = "tallora-store-server";

    /// <summary>The release version, from the build (Directory.Build.props).</summary>
    public static string Version { get; } =
        typeof(StandaloneCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What to print instead of starting, or null to start: the version for "--version", the help for "--help" or "-h".</summary>
    public static string? Answer(IReadOnlyList<string> args)
    {
        // Help is tested first and wins when both are asked for. The whole list is searched, so
        // "backup FILE --help" gives the help too; the match is exact and case-sensitive, so
        // "--Help" is not recognised.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            return Help;
        }

        return args.Contains("--version") ? $"{ProgramName} {Version}" : null;
    }

    /// <summary>
    /// The defaults in this text are written out by hand: the listening address and the data folder
    /// repeat those in StandaloneOptions.Read and must be changed together with them. Single braces
    /// insert values here, so a literal brace would need a second dollar sign before the quotes.
    /// The indentation of the closing quotes is cut from each line.
    /// </summary>
    private static string Help => $"""
        {ProgramName} {Version}: the Tallora store server and character service.

        Usage: {ProgramName} [--urls URL] [--data-dir DIR] [--database CONNECTION] [--Server:KEY=VALUE ...]
               {ProgramName} backup FILE [--data-dir DIR] [--database CONNECTION]
               {ProgramName} restore FILE [--data-dir DIR] [--database CONNECTION]

        Options:
          --urls URL             where to listen (Server:Urls; default http://127.0.0.1:8080)
          --data-dir DIR         the SQLite database and the mail outbox (Server:DataDirectory; default ./store-data)
          --database CONNECTION  a PostgreSQL connection string instead of SQLite (Server:Database)
          --version              print the version and exit
          --help, -h             print this help and exit
          backup FILE            write the store into FILE while servers run on it (SQLite's online backup, or pg_dump)
          restore FILE           put a backup into an empty store (a new data directory, or an empty PostgreSQL database)

        Settings, each also an environment variable TALLORA_Server__KEY (":" becomes "__"), or --Server:KEY=VALUE:
          Urls, DataDirectory, Database, PublicAddress, RequireActivation, OutboxDirectory,
          Smtp:Host, Smtp:Port, Smtp:TrustedCertificate, Smtp:UserName, Smtp:Password, Smtp:From,
          RegistryAddress, RegistryNamespace, TrustedProxies, PasswordHashIterations, StopGraceMilliseconds, Metrics,
          MaxFailedSignIns, MaxFailedSignInsPerName, MaxFailedSignInsPerClient, MaxLiveResetLinks,
          RateLimits:SignInPerMinute, RateLimits:RegistrationsPerHour, RateLimits:RecoveryPerHour

        Probes: GET /healthz answers while the process serves; GET /readyz while the database answers too.
        Metrics: GET /metrics, in Prometheus's text format.
        SIGTERM or Ctrl+C stops it: /readyz turns 503, the server serves on for StopGraceMilliseconds (default 0),
        then new connections are refused and requests in flight finish.
        """;
}

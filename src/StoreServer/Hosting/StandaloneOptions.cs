/*
 * Turns environment variables and command-line arguments into one StoreServerOptions. Both sources
 * are merged into a single configuration first, and Read then takes each value from its "Server"
 * section through the small helpers below, which fall back when a key is absent and throw when its
 * text cannot be parsed. Only the form of a value is judged here; ranges, such as that of a port,
 * are left to OptionsCheck.Validate.
 */
using System.Globalization;
using System.Net;

namespace Tallora.StoreServer.Hosting;

/// <summary>Options of the standalone server from command line and environment ("--data-dir", "--urls", "Server:*" keys).</summary>
internal static class StandaloneOptions
{
    /// <summary>
    /// Reads the options; <c>--data-dir</c> defaults to "store-data" in the current folder. A value that cannot be read
    /// as its kind throws <see cref="StoreServerStartupException"/> naming the setting.
    /// </summary>
    public static StoreServerOptions Read(string[] args)
    {
        IConfiguration configuration;
        try
        {
            // The source added last wins, so an argument overrides the environment. The prefix is
            // cut off and "__" becomes ":", so TALLORA_Server__Urls and --urls both end up as
            // Server:Urls.
            configuration = new ConfigurationBuilder()
                .AddEnvironmentVariables("TALLORA_")
                .AddCommandLine(args, new Dictionary<string, string>
                {
                    ["--data-dir"] = "Server:DataDirectory",
                    ["--urls"] = "Server:Urls",
                    ["--database"] = "Server:Database",
                })
                .Build();
        }
        catch (FormatException e)
        {
            // Thrown for example by "-x=1", a short switch with no mapping. The final full stop is
            // trimmed because the sentence adds its own.
            throw new StoreServerStartupException($"The command line cannot be read: {e.Message.TrimEnd('.')}.", e);
        }

        var server = configuration.GetSection("Server");
        // Mail once could go out in clear; now it never does, and a setting that asks for it is refused rather than ignored.
        if (!Flag(server, "Smtp:UseTls", true))
        {
            // Reached only by a readable "false": an absent key counts as true, and any text that
            // is no boolean has already been refused inside Flag.
            throw OptionsCheck.Bad("Server:Smtp:UseTls", server["Smtp:UseTls"], "mail goes out over STARTTLS only, so the setting must be true or left out");
        }

        // Supplies the fallbacks below, so the defaults stay in StoreServerOptions and are not
        // repeated here.
        var defaults = new StoreServerOptions { DataDirectory = "store-data" };
        // The ?? operator replaces only an absent key: an empty DataDirectory stays empty and
        // fails in OptionsCheck, whereas an empty certificate path counts as none. For Urls, the
        // bare "urls" key lets TALLORA_URLS work when Server:Urls is not set. MaxConnections stays
        // null when absent, so that the total is derived from the descriptor limit; the 0 passed
        // to Number there is never used.
        return new StoreServerOptions
        {
            DataDirectory = server["DataDirectory"] ?? defaults.DataDirectory,
            Urls = server["Urls"] ?? configuration["urls"] ?? "http://127.0.0.1:8080",
            PublicAddress = Address(server, "PublicAddress"),
            RequireActivation = Flag(server, "RequireActivation", false),
            SmtpHost = server["Smtp:Host"],
            SmtpPort = Number(server, "Smtp:Port", defaults.SmtpPort),
            SmtpTrustedCertificate = server["Smtp:TrustedCertificate"] is { Length: > 0 } trusted ? trusted : null,
            SmtpUserName = server["Smtp:UserName"],
            SmtpPassword = server["Smtp:Password"],
            MailFrom = server["Smtp:From"] ?? defaults.MailFrom,
            OutboxDirectory = server["OutboxDirectory"],
            RegistryAddress = Address(server, "RegistryAddress"),
            RegistryNamespace = server["RegistryNamespace"] ?? defaults.RegistryNamespace,
            Database = server["Database"],
            MaxFailedSignIns = Number(server, "MaxFailedSignIns", defaults.MaxFailedSignIns),
            MaxFailedSignInsPerName = Number(server, "MaxFailedSignInsPerName", defaults.MaxFailedSignInsPerName),
            MaxFailedSignInsPerClient = Number(server, "MaxFailedSignInsPerClient", defaults.MaxFailedSignInsPerClient),
            SignInRequestsPerMinute = Number(server, "RateLimits:SignInPerMinute", defaults.SignInRequestsPerMinute),
            RegistrationsPerHour = Number(server, "RateLimits:RegistrationsPerHour", defaults.RegistrationsPerHour),
            RecoveryRequestsPerHour = Number(server, "RateLimits:RecoveryPerHour", defaults.RecoveryRequestsPerHour),
            MaxLiveResetLinks = Number(server, "MaxLiveResetLinks", defaults.MaxLiveResetLinks),
            TrustedProxies = Proxies(server, "TrustedProxies"),
            PasswordHashIterations = Number(server, "PasswordHashIterations", defaults.PasswordHashIterations),
            Metrics = Flag(server, "Metrics", true),
            StopGrace = TimeSpan.FromMilliseconds(Number(server, "StopGraceMilliseconds", (int)defaults.StopGrace.TotalMilliseconds)),
            Connections = new ConnectionLimitOptions
            {
                MaxConnections = server["Limits:MaxConnections"] is null ? null : Number(server, "Limits:MaxConnections", 0),
                MaxConnectionsPerAddress = Number(server, "Limits:MaxConnectionsPerAddress", defaults.Connections.MaxConnectionsPerAddress),
                KeepAliveTimeout = TimeSpan.FromSeconds(Number(server, "Limits:KeepAliveSeconds", (int)defaults.Connections.KeepAliveTimeout.TotalSeconds)),
                RequestHeadersTimeout = TimeSpan.FromSeconds(
                    Number(server, "Limits:RequestHeadersSeconds", (int)defaults.Connections.RequestHeadersTimeout.TotalSeconds)),
            },
        };
    }

    /// <summary>
    /// An absent key gives the fallback, but an empty one is refused, as are "8,080" and
    /// "3000000000", which overflows an int. A sign is accepted, so "-5" gets through to the range
    /// checks. The message puts back the "Server:" that the section's keys lack.
    /// </summary>
    private static int Number(IConfigurationSection section, string key, int fallback) =>
        section[key] is not { } text ? fallback
        : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value
        : throw OptionsCheck.Bad($"Server:{key}", text, "a whole number is needed");

    /// <summary>
    /// Case does not matter to TryParse, so "True" is accepted, but "1", "yes" and an empty text
    /// are refused rather than taken for false.
    /// </summary>
    private static bool Flag(IConfigurationSection section, string key, bool fallback) =>
        section[key] is not { } text ? fallback
        : bool.TryParse(text, out var value) ? value
        : throw OptionsCheck.Bad($"Server:{key}", text, "true or false is needed");

    private static IPAddress[] Proxies(IConfigurationSection section, string key) =>
        section[key] is not { Length: > 0 } text ? []
        : [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(part =>
            IPAddress.TryParse(part, out var address) ? address : throw OptionsCheck.Bad($"Server:{key}", text, "IP addresses separated by commas are needed"))];

    private static Uri? Address(IConfigurationSection section, string key) =>
        section[key] is not { Length: > 0 } text ? null
        : Uri.TryCreate(text, UriKind.Absolute, out var address) && address.Scheme is "http" or "https" ? address
        : throw OptionsCheck.Bad($"Server:{key}", text, "an absolute http or https address is needed");
}

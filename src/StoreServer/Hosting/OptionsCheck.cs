/*
 * Checks a filled StoreServerOptions from top to bottom and throws at the first value out of
 * range, so a setup with several mistakes reports them one start at a time. The checks change
 * nothing in the options. Bad builds the exception without throwing it, and StandaloneOptions uses
 * it too, so a value that cannot be parsed and one that is out of range read alike to the
 * operator.
 */
using Microsoft.AspNetCore.Http;

namespace Tallora.StoreServer.Hosting;

/// <summary>Refuses option values the server cannot run with, naming the setting that holds each.</summary>
internal static class OptionsCheck
{
    /// <summary>Throws <see cref="StoreServerStartupException"/> for the first unusable value.</summary>
    public static void Validate(StoreServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.DataDirectory))
        {
            throw Bad("Server:DataDirectory", options.DataDirectory, "a folder is needed");
        }

        if (string.IsNullOrWhiteSpace(options.Urls))
        {
            throw Bad("Server:Urls", options.Urls, "at least one address to listen on is needed");
        }

        foreach (var url in options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            CheckListenAddress(url);
        }

        CheckWebAddress("Server:PublicAddress", options.PublicAddress);
        CheckWebAddress("Server:RegistryAddress", options.RegistryAddress);
        // Unlike a listening port, 0 is refused here: this port is dialled, so there is no free
        // one for the system to pick.
        if (options.SmtpPort is < 1 or > 65535)
        {
            throw Bad("Server:Smtp:Port", options.SmtpPort, "a port number from 1 to 65535 is needed");
        }

        // Read now, so a missing or unreadable file stops the start rather than the first mail.
        Mail.SmtpTrust.Load(options.SmtpTrustedCertificate);

        if (options.MaxFailedSignIns < 1)
        {
            throw Bad("Server:MaxFailedSignIns", options.MaxFailedSignIns, "at least 1 is needed");
        }

        // Each value is paired with its setting's name so that one loop can name the culprit; a
        // new limit that must be at least 1 needs only a line here.
        foreach (var (setting, value) in (ReadOnlySpan<(string, int)>)[
            ("Server:MaxFailedSignInsPerName", options.MaxFailedSignInsPerName),
            ("Server:MaxFailedSignInsPerClient", options.MaxFailedSignInsPerClient),
            ("Server:RateLimits:SignInPerMinute", options.SignInRequestsPerMinute),
            ("Server:RateLimits:RegistrationsPerHour", options.RegistrationsPerHour),
            ("Server:RateLimits:RecoveryPerHour", options.RecoveryRequestsPerHour),
            ("Server:MaxLiveResetLinks", options.MaxLiveResetLinks),
        ])
        {
            if (value < 1)
            {
                throw Bad(setting, value, "at least 1 is needed");
            }
        }

        // Both ends are allowed: zero means no grace, and ten minutes is the 600000 of the
        // message. The value is turned back into milliseconds because that is the unit the setting
        // is written in.
        if (options.StopGrace < TimeSpan.Zero || options.StopGrace > TimeSpan.FromMinutes(10))
        {
            throw Bad("Server:StopGraceMilliseconds", (int)options.StopGrace.TotalMilliseconds, "0 to 600000 is needed");
        }

        // Null does not match the pattern and passes: it means that ConnectionLimits derives the
        // total from the process's descriptor limit.
        if (options.Connections.MaxConnections is < 1)
        {
            throw Bad("Server:Limits:MaxConnections", options.Connections.MaxConnections, "at least 1 is needed");
        }

        if (options.Connections.MaxConnectionsPerAddress < 1)
        {
            throw Bad("Server:Limits:MaxConnectionsPerAddress", options.Connections.MaxConnectionsPerAddress, "at least 1 is needed");
        }

        // The options hold time spans but the settings are in seconds, so the message shows
        // TotalSeconds, the figure the operator typed.
        foreach (var (setting, value) in (ReadOnlySpan<(string, TimeSpan)>)[
            ("Server:Limits:KeepAliveSeconds", options.Connections.KeepAliveTimeout),
            ("Server:Limits:RequestHeadersSeconds", options.Connections.RequestHeadersTimeout),
        ])
        {
            if (value <= TimeSpan.Zero)
            {
                throw Bad(setting, value.TotalSeconds, "at least 1 is needed");
            }
        }

        // StandaloneOptions does not read this one, so a standalone server runs with the default
        // of StoreServerOptions.
        if (options.SignInWindow <= TimeSpan.Zero)
        {
            throw Bad("Server:SignInWindow", options.SignInWindow, "a positive time span is needed");
        }

        if (options.PasswordHashIterations < 1_000)
        {
            throw Bad("Server:PasswordHashIterations", options.PasswordHashIterations, "at least 1000 is needed");
        }

        // Every mail is built from it, so an address that MIME cannot carry would fail every one of them.
        if (string.IsNullOrWhiteSpace(options.MailFrom) || options.MailFrom.AsSpan().ContainsAny('\r', '\n') || !MimeKit.MailboxAddress.TryParse(options.MailFrom, out _))
        {
            throw Bad("Server:Smtp:From", options.MailFrom, "one mail address is needed");
        }
    }

    /// <summary>The fault for a setting whose value cannot be used.</summary>
    public static StoreServerStartupException Bad(string setting, object? value, string need) =>
        new($"The setting {setting} has the value \"{value}\", which this server cannot use: {need}.");

    private static void CheckListenAddress(string url)
    {
        BindingAddress address;
        try
        {
            address = BindingAddress.Parse(url);
        }
        catch (FormatException)
        {
            throw Bad("Server:Urls", url, "an address such as http://127.0.0.1:8080 is needed");
        }

        // A pipe or Unix socket has no port or host name to check, so it must leave before the
        // tests below.
        if (address.IsUnixPipe || address.IsNamedPipe)
        {
            return;
        }

        if (address.Scheme is not ("http" or "https") || address.Port is < 0 or > 65535 || address.Host.Length == 0 || address.PathBase.Length > 0)
        {
            throw Bad("Server:Urls", url, "an address such as http://127.0.0.1:8080 is needed");
        }
    }

    private static void CheckWebAddress(string setting, Uri? address)
    {
        // Null means the setting was left out and is accepted. IsAbsoluteUri has to be tested
        // before Scheme, which throws InvalidOperationException on a relative Uri.
        if (address is not null && (!address.IsAbsoluteUri || address.Scheme is not ("http" or "https")))
        {
            throw Bad(setting, address, "an absolute http or https address is needed");
        }
    }
}

using Microsoft.Extensions.Logging;

namespace Tallora.StoreServer;

/// <summary>Settings of one store server instance, standalone or embedded in the desktop client.</summary>
public sealed class StoreServerOptions
{
    /// <summary>Folder that holds the database file and, by default, the mail outbox. Created when missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Addresses to listen on, separated by ";". Port 0 picks a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>Address put into links that the server mails (reset and activation); defaults to the address it listens on.</summary>
    public Uri? PublicAddress { get; init; }

    /// <summary>When on, new accounts stay inactive until the activation link mailed to them is opened.</summary>
    public bool RequireActivation { get; init; }

    /// <summary>SMTP server host for outgoing mail; when empty, mail is written to <see cref="OutboxDirectory"/>.</summary>
    public string? SmtpHost { get; init; }

    /// <summary>SMTP server port.</summary>
    public int SmtpPort { get; init; } = 587;

    /// <summary>Whether the SMTP connection is upgraded with STARTTLS.</summary>
    public bool SmtpUseTls { get; init; } = true;

    /// <summary>SMTP login name; no login when empty.</summary>
    public string? SmtpUserName { get; init; }

    /// <summary>SMTP login password.</summary>
    public string? SmtpPassword { get; init; }

    /// <summary>Sender address of every mail the server sends.</summary>
    public string MailFrom { get; init; } = "tallora@localhost";

    /// <summary>Folder that receives mail as .eml files when no SMTP host is set; defaults to "outbox" in the data directory.</summary>
    public string? OutboxDirectory { get; init; }

    /// <summary>Endpoint of the identity registry web service; defaults to the server's own stand-in.</summary>
    public Uri? RegistryAddress { get; init; }

    /// <summary>Namespace of the registry's SOAP operations.</summary>
    public string RegistryNamespace { get; init; } = "http://tckimlik.nvi.gov.tr/WS";

    /// <summary>Failed sign-ins allowed per user name within <see cref="SignInWindow"/> before further tries are refused.</summary>
    public int MaxFailedSignIns { get; init; } = 5;

    /// <summary>Time window over which failed sign-ins are counted.</summary>
    public TimeSpan SignInWindow { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>PBKDF2 iterations for new password hashes; stored with each hash, so raising it later is safe.</summary>
    public int PasswordHashIterations { get; init; } = 600_000;

    /// <summary>Clock used for sessions, links and the sign-in limit.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Adjusts the server's logging after its defaults: information and up, every line to standard error, never to
    /// standard output. Change the level here, or call ClearProviders and add your own providers.
    /// </summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}

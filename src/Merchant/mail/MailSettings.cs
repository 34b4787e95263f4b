using System.Globalization;
using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Mail;

/// <summary>
/// The support mail's settings as one send uses them: what is configured, and, when no mail host is
/// configured and the embedded store server runs, its submission service for the rest.
/// </summary>
public sealed record MailSettings
{
    /// <summary>Configuration key of <see cref="Host"/>.</summary>
    public const string HostKey = "Mail:Host";
    /// <summary>Configuration key of <see cref="Sender"/>.</summary>
    public const string SenderKey = "Mail:Sender";
    /// <summary>Configuration key of <see cref="Recipient"/>.</summary>
    public const string RecipientKey = "Mail:Recipient";
    /// <summary>Configuration key of <see cref="Subject"/>.</summary>
    public const string SubjectKey = "Mail:Subject";
    /// <summary>Configuration key of <see cref="Body"/>.</summary>
    public const string BodyKey = "Mail:Body";
    /// <summary>Configuration key of the password (best given as TALLORA_Mail__Password).</summary>
    public const string PasswordKey = "Mail:Password";
    /// <summary>Configuration key of <see cref="TrustedCertificate"/>.</summary>
    public const string TrustedCertificateKey = "Mail:TrustedCertificate";
    /// <summary>Configuration key of <see cref="TimeoutSeconds"/>.</summary>
    public const string TimeoutSecondsKey = "Mail:TimeoutSeconds";
    /// <summary>Configuration key of <see cref="ProtocolLog"/>.</summary>
    public const string ProtocolLogKey = "Mail:ProtocolLog";
    /// <summary>The credential-store name of the password.</summary>
    public const string PasswordCredential = "smtp-password";

    /// <summary>The subject when none is configured.</summary>
    public const string DefaultSubject = "Test Email";
    /// <summary>The body when none is configured.</summary>
    public const string DefaultBody = "This is a test message from Tallora Merchant's support screen.";
    /// <summary>How long a send may take when nothing is configured.</summary>
    public const int DefaultTimeoutSeconds = 20;

    /// <summary>The SMTP server.</summary>
    public string? Host { get; init; }
    /// <summary>The SMTP port: 587, or the embedded service's.</summary>
    public int Port { get; init; }
    /// <summary>The sender address, also the login name.</summary>
    public string? Sender { get; init; }
    /// <summary>The one recipient.</summary>
    public string? Recipient { get; init; }
    /// <summary>The subject line.</summary>
    public string Subject { get; init; } = DefaultSubject;
    /// <summary>The plain-text body.</summary>
    public string Body { get; init; } = DefaultBody;
    /// <summary>A PEM file of an extra certificate authority to trust for the mail server.</summary>
    public string? TrustedCertificate { get; init; }
    /// <summary>The bound of one send, in seconds.</summary>
    public int TimeoutSeconds { get; init; } = DefaultTimeoutSeconds;
    /// <summary>A file that receives MailKit's protocol log (the login redacted); none when null.</summary>
    public string? ProtocolLog { get; init; }
    /// <summary>The configured password; null when it is to come from the credential store.</summary>
    public SecretText? ConfiguredPassword { get; init; }
    /// <summary>The embedded submission service's password, when it is the server.</summary>
    public SecretText? EmbeddedPassword { get; init; }
    /// <summary>Whether the server is the embedded submission service.</summary>
    public bool Embedded => EmbeddedPassword is not null;
    /// <summary>Problems of the configured values, one sentence each.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>The keys of the required settings that have no value, in a fixed order.</summary>
    public IReadOnlyList<string> MissingKeys =>
        new[] { (HostKey, Host), (SenderKey, Sender), (RecipientKey, Recipient) }.Where(k => k.Item2 is null).Select(k => k.Item1).ToArray();

    /// <summary>Reads the settings; <paramref name="embedded"/> fills what is not configured when no mail host is.</summary>
    /// <param name="configuration">The configuration.</param>
    /// <param name="port">The port of a configured host.</param>
    /// <param name="embedded">The embedded server's submission service, or null.</param>
    public static MailSettings From(IConfiguration configuration, int port, EmbeddedMailService? embedded)
    {
        string? Text(string key) => configuration[key] is { } v && !string.IsNullOrWhiteSpace(v) ? v.Trim() : null;
        var problems = new List<string>();
        int timeout = DefaultTimeoutSeconds;
        if (Text(TimeoutSecondsKey) is { } timeoutText
            && !(int.TryParse(timeoutText, NumberStyles.None, CultureInfo.InvariantCulture, out timeout) && timeout > 0))
        {
            problems.Add($"The setting {TimeoutSecondsKey} is not a whole number of seconds: \"{timeoutText}\"; {DefaultTimeoutSeconds} is used.");
            timeout = DefaultTimeoutSeconds;
        }

        var settings = new MailSettings
        {
            Host = Text(HostKey),
            Port = port,
            Sender = Text(SenderKey),
            Recipient = Text(RecipientKey),
            Subject = configuration[SubjectKey] ?? DefaultSubject,
            Body = configuration[BodyKey] ?? DefaultBody,
            TrustedCertificate = Text(TrustedCertificateKey),
            TimeoutSeconds = timeout,
            ProtocolLog = Text(ProtocolLogKey),
            ConfiguredPassword = configuration[PasswordKey] is { Length: > 0 } password ? new SecretText(password) : null,
            Problems = problems,
        };

        // The embedded login belongs to the embedded service: it is never sent to a configured host.
        if (settings.Host is not null || embedded is null) return settings;
        return settings with
        {
            Host = embedded.Host,
            Port = embedded.Port,
            Sender = settings.Sender ?? embedded.Sender,
            Recipient = settings.Recipient ?? embedded.Recipient,
            TrustedCertificate = settings.TrustedCertificate ?? embedded.AuthorityCertificatePath,
            EmbeddedPassword = embedded.Password,
        };
    }
}

using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Mail;

/// <summary>
/// One support mail over SMTP with MailKit: STARTTLS required (never a cleartext fallback), the
/// certificate checked against the system store and the extra authority, the login only once the
/// connection is encrypted, the whole exchange bounded by the timeout.
/// </summary>
public static class SupportMail
{
    /// <summary>Sends the message and returns when the exchange has ended; throws with MailKit's message when it fails.</summary>
    public static void Send(MailSettings settings, string password)
    {
        using var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(settings.Sender!));
        message.To.Add(MailboxAddress.Parse(settings.Recipient!));
        message.Subject = settings.Subject;
        message.Body = new TextPart("plain") { Text = settings.Body };

        using var trusted = settings.TrustedCertificate is { } pem ? TrustedCertificates.Load(pem, MailSettings.TrustedCertificateKey) : TrustedCertificates.SystemOnly();
        using var protocol = OpenProtocolLog(settings.ProtocolLog);
        using var client = protocol is null ? new SmtpClient() : new SmtpClient(protocol);
        var bound = TimeSpan.FromSeconds(settings.TimeoutSeconds);
        client.Timeout = (int)bound.TotalMilliseconds;
        client.ServerCertificateValidationCallback = trusted.Validate;
        using var deadline = new CancellationTokenSource(bound);
        try
        {
            client.Connect(settings.Host!, settings.Port, SecureSocketOptions.StartTls, deadline.Token);
            // StartTls already refuses a server without STARTTLS; the login goes out over TLS or not at all.
            if (!client.IsSecure || !client.IsEncrypted)
                throw new SslHandshakeException("The connection to the mail server is not encrypted; the login was not sent.");
            Login(client, settings.Sender!, password, deadline.Token);
            client.Send(message, deadline.Token);
            client.Disconnect(true, deadline.Token);
        }
        catch (SslHandshakeException e) when (trusted.Refusal is { } reason)
        {
            // MailKit's own text says only that the handshake failed; the reason is the check's.
            throw new SslHandshakeException(CertificateRefusal.Text(settings.Host!, reason) + ".", e);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            throw new TimeoutException($"The mail server did not finish the exchange within {settings.TimeoutSeconds} seconds.");
        }
    }

    // One attempt with one mechanism, the strongest the server offers of those a password serves: MailKit's
    // Authenticate(user, password) would take a refusal as a cue to try the next mechanism, so one press
    // would be several logins. A server that offers none gets MailKit's own refusal, without a login sent.
    private static void Login(SmtpClient client, string user, string password, CancellationToken token)
    {
        var credentials = new System.Net.NetworkCredential(user, password);
        var mechanism = PasswordMechanisms.Where(client.AuthenticationMechanisms.Contains)
            .Select(name => SaslMechanism.Create(name, credentials))
            .FirstOrDefault(m => m is not null);
        if (mechanism is null) client.Authenticate(credentials, token);
        else client.Authenticate(mechanism, token);
    }

    // The mechanisms a password serves, strongest first (MailKit's own order).
    private static readonly string[] PasswordMechanisms = ["SCRAM-SHA-512", "SCRAM-SHA-256", "SCRAM-SHA-1", "CRAM-MD5", "DIGEST-MD5", "PLAIN", "LOGIN"];

    // MailKit's protocol log, appended to a file only its owner can read; MailKit replaces the AUTH exchange with "********".
    private static ProtocolLogger? OpenProtocolLog(string? path)
    {
        if (path is null) return null;
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new ProtocolLogger(new FileStream(path, options), leaveOpen: false) { RedactSecrets = true };
    }
}

using MailKit.Net.Smtp;
using MailKit.Security;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// Sends mail through the configured SMTP server with MailKit: STARTTLS required (never a cleartext fallback), the
/// certificate checked against the system's authorities and the configured extra one, and the login, when one is set,
/// only once the connection is encrypted.
/// </summary>
internal sealed class SmtpMailSender(StoreServerOptions options) : IMailSender
{
    // As long as the framework's SMTP client waited before: a mail server may be slow to accept a message.
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(100);

    private readonly SmtpTrust trust = SmtpTrust.Load(options.SmtpTrustedCertificate);

    /// <inheritdoc />
    public async Task SendAsync(OutgoingMail mail, CancellationToken ct)
    {
        using var message = MailMessages.Build(options.MailFrom, mail, options.Clock.GetUtcNow());
        using var client = new SmtpClient { Timeout = (int)Timeout.TotalMilliseconds };
        client.ServerCertificateValidationCallback = trust.Validate;
        var server = $"{options.SmtpHost}:{options.SmtpPort}";
        try
        {
            await client.ConnectAsync(options.SmtpHost!, options.SmtpPort, SecureSocketOptions.StartTls, ct);
        }
        catch (NotSupportedException e)
        {
            // MailKit's own text names neither the server nor what became of the mail; the caller logs this one.
            throw new NotSupportedException($"The mail server {server} does not offer STARTTLS, so nothing was sent to it in clear.", e);
        }

        // StartTls refuses a server without STARTTLS already; the login and the message go out encrypted or not at all.
        if (!client.IsEncrypted)
        {
            throw new SslHandshakeException($"The connection to the mail server {server} is not encrypted; nothing was sent.");
        }

        if (!string.IsNullOrEmpty(options.SmtpUserName))
        {
            await SmtpLogin.LogInAsync(client, options.SmtpUserName, options.SmtpPassword ?? string.Empty, ct);
        }

        await client.SendAsync(message, ct);
        await client.DisconnectAsync(true, ct);
    }
}

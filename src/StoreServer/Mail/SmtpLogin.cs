using System.Net;
using MailKit.Net.Smtp;
using MailKit.Security;

namespace Tallora.StoreServer.Mail;

/// <summary>The SMTP login: one attempt with one mechanism.</summary>
internal static class SmtpLogin
{
    // The mechanisms a password serves, strongest first (MailKit's own order).
    private static readonly string[] PasswordMechanisms = ["SCRAM-SHA-512", "SCRAM-SHA-256", "SCRAM-SHA-1", "CRAM-MD5", "DIGEST-MD5", "PLAIN", "LOGIN"];

    /// <summary>
    /// Logs in with the strongest mechanism the server offers of those a password serves. MailKit's
    /// Authenticate(user, password) would take a refusal as a cue to try the next mechanism, so one mail would be
    /// several logins. A server that offers none gets MailKit's own refusal, without a login sent.
    /// </summary>
    public static Task LogInAsync(SmtpClient client, string user, string password, CancellationToken ct)
    {
        var credentials = new NetworkCredential(user, password);
        var mechanism = PasswordMechanisms.Where(client.AuthenticationMechanisms.Contains)
            .Select(name => SaslMechanism.Create(name, credentials))
            .FirstOrDefault(m => m is not null);
        return mechanism is null ? client.AuthenticateAsync(credentials, ct) : client.AuthenticateAsync(mechanism, ct);
    }
}

using Tallora.StoreServer.Mail;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>The SMTP server on 127.0.0.1 a test store sends its mail to, with the login and trust it needs.</summary>
public sealed record SmtpTarget(int Port, string? TrustedCertificate = null, string? UserName = null, string? Password = null, string? From = null)
{
    /// <summary>Another store's submission service: its port, its own authority, its login, and the sender it accepts.</summary>
    public static SmtpTarget Of(SubmissionEndpoint endpoint) =>
        new(endpoint.Port, endpoint.AuthorityCertificatePath, endpoint.Account.UserName, endpoint.Account.Password, endpoint.Sender);
}

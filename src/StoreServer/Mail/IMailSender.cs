namespace Tallora.StoreServer.Mail;

/// <summary>Delivers the server's mail.</summary>
internal interface IMailSender
{
    /// <summary>Sends or stores the mail; throws when it could not.</summary>
    Task SendAsync(OutgoingMail mail, CancellationToken ct);
}

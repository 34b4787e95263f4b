namespace Tallora.StoreServer.Mail;

/// <summary>A plain-text mail to one recipient.</summary>
internal sealed record OutgoingMail(string To, string Subject, string Body);

using MimeKit;

namespace Tallora.StoreServer.Mail;

/// <summary>The server's mail as MIME: MimeKit encodes the headers (RFC 2047 where they are not ASCII) and the body.</summary>
internal static class MailMessages
{
    /// <summary>A plain-text message from <paramref name="from"/>, dated <paramref name="date"/>; throws <see cref="ParseException"/> for an address MIME cannot carry.</summary>
    public static MimeMessage Build(string from, OutgoingMail mail, DateTimeOffset date)
    {
        var message = new MimeMessage
        {
            Subject = mail.Subject,
            Date = date,
            Body = new TextPart(MimeKit.Text.TextFormat.Plain) { Text = mail.Body.ReplaceLineEndings("\n") },
        };
        message.From.Add(MailboxAddress.Parse(from));
        message.To.Add(MailboxAddress.Parse(mail.To));
        return message;
    }
}

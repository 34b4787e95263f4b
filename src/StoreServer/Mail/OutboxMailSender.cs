using System.Globalization;
using System.Text;
using Tallora.StoreServer.Files;

namespace Tallora.StoreServer.Mail;

/// <summary>Writes each mail as an .eml file into the outbox folder, for a server without SMTP settings.</summary>
internal sealed class OutboxMailSender(string folder, StoreServerOptions options, ILogger<OutboxMailSender> log) : IMailSender
{
    /// <inheritdoc />
    public async Task SendAsync(OutgoingMail mail, CancellationToken ct)
    {
        // Made at start-up already; made again here in case someone removed it while the server ran.
        PrivateFiles.CreateFolder(folder);
        var now = options.Clock.GetUtcNow();
        var file = Path.Combine(folder, $"{now.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}.eml");
        var text = new StringBuilder()
            .Append("From: ").Append(options.MailFrom).Append("\r\n")
            .Append("To: ").Append(mail.To).Append("\r\n")
            .Append("Subject: ").Append(mail.Subject).Append("\r\n")
            .Append("Date: ").Append(now.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("MIME-Version: 1.0\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n")
            .Append("Content-Transfer-Encoding: 8bit\r\n")
            .Append("\r\n")
            .Append(mail.Body.ReplaceLineEndings("\r\n")).Append("\r\n");
        var temporary = file + ".tmp";
        // The mail holds a live reset link: the file is private from its first byte.
        await using (var stream = new FileStream(temporary, PrivateFiles.NewFile()))
        {
            await stream.WriteAsync(new UTF8Encoding(false).GetBytes(text.ToString()), ct);
        }

        File.Move(temporary, file);
        log.LogInformation("Mail \"{Subject}\" written to {File}", mail.Subject, file);
    }
}

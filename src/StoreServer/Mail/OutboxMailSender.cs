using System.Globalization;
using MimeKit;
using Tallora.StoreServer.Files;

namespace Tallora.StoreServer.Mail;

/// <summary>Writes each mail as an .eml file into the outbox folder, for a server without SMTP settings.</summary>
internal sealed class OutboxMailSender(string folder, StoreServerOptions options, ILogger<OutboxMailSender> log) : IMailSender
{
    // Mail ends its lines with CR LF on every system, in a file as on the wire.
    private static readonly FormatOptions FileFormat = new() { NewLineFormat = NewLineFormat.Dos };

    /// <inheritdoc />
    public async Task SendAsync(OutgoingMail mail, CancellationToken ct)
    {
        // Made at start-up already; made again here in case someone removed it while the server ran.
        PrivateFiles.CreateFolder(folder);
        var now = options.Clock.GetUtcNow();
        using var message = MailMessages.Build(options.MailFrom, mail, now);
        // A file is read as it lies, by whatever opens it: the text goes in as UTF-8, so the link stays whole and readable.
        if (message.Body is MimePart text)
        {
            text.ContentTransferEncoding = ContentEncoding.EightBit;
        }
        var file = Path.Combine(folder, $"{now.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}.eml");
        var temporary = file + ".tmp";
        // The mail holds a live reset link: the file is private from its first byte.
        await using (var stream = new FileStream(temporary, PrivateFiles.NewFile()))
        {
            await message.WriteToAsync(FileFormat, stream, ct);
        }

        File.Move(temporary, file);
        log.LogInformation("Mail \"{Subject}\" written to {File}", mail.Subject, file);
    }
}

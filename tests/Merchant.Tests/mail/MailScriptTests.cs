/*
 * Runs the scripted support walk in a data directory made for this test, then reads the mail that
 * the embedded server left in its outbox there. Subject, sender, recipient and the Received header
 * are checked on the stored file.
 */
using MimeKit;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Mail;

public class MailScriptTests
{
    [Fact]
    public async Task The_support_walk_sends_to_the_embedded_server_over_tls()
    {
        var data = Directory.CreateTempSubdirectory("tallora-mail-");
        try
        {
            var (code, _, errors) = await ScriptedRun.RunAsync("mail/1-support-mail.txt", data.FullName);
            // The run's error output serves as the failure message, so a nonzero exit code
            // explains itself.
            Assert.True(code == 0, errors);

            var outbox = Path.Combine(data.FullName, "store-server", "outbox");
            // The directory started out empty, so the one mail has to come from this run.
            var file = Assert.Single(Directory.GetFiles(outbox, "*.eml"));
            using var message = MimeMessage.Load(file);
            Assert.Equal("Test Email", message.Subject);
            Assert.Equal("merchant@localhost", Assert.Single(message.From.Mailboxes).Address);
            Assert.Equal("support@localhost", Assert.Single(message.To.Mailboxes).Address);
            // The service records that the session was encrypted (ESMTPS) and signed in (A).
            Assert.Contains("with ESMTPSA", message.Headers[HeaderId.Received]);
        }
        finally
        {
            // Runs after a failed check too. The message is scoped to the try block and is already
            // disposed at this point.
            data.Delete(true);
        }
    }
}

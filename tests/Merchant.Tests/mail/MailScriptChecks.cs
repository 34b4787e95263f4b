using MimeKit;
using Tallora.Merchant.Tests.Scripts;

namespace Tallora.Merchant.Tests.Mail;

/// <summary>The mail the support walk sends to the embedded server's submission service.</summary>
public static class MailScriptChecks
{
    /// <summary>One mail in the outbox, from the app's sender to support, sent encrypted and signed in.</summary>
    public static Task SentOverTls(ScriptRun run)
    {
        var outbox = Path.Combine(run.DataDirectory, "store-server", "outbox");
        var file = Assert.Single(Directory.GetFiles(outbox, "*.eml"));
        using var message = MimeMessage.Load(file);
        Assert.Equal("Test Email", message.Subject);
        Assert.Equal("merchant@localhost", Assert.Single(message.From.Mailboxes).Address);
        Assert.Equal("support@localhost", Assert.Single(message.To.Mailboxes).Address);
        // The service records that the session was encrypted (ESMTPS) and signed in (A).
        Assert.Contains("with ESMTPSA", message.Headers[HeaderId.Received]);
        return Task.CompletedTask;
    }
}

/*
 * Has a store send its password reset mail to a fake SMTP server and then reads both sides: the
 * command lines the server received and the store's log. The cases differ in the certificate the
 * fake server holds, whether the store is given the issuing authority's file, and whether the
 * login is refused. The web reply is checked too: "true" only where the mail went out, "false" in
 * the other cases.
 */
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Mail;

/// <summary>
/// The server's own mail to an SMTP server: over STARTTLS or not at all, with a certificate it trusts, and one login
/// attempt. A mail that is not sent is not reported to the account window as a link on its way.
/// </summary>
public class OutgoingMailTests
{
    /// <summary>
    /// Used as login name and as From address alike, so the MAIL FROM line can be checked against
    /// it.
    /// </summary>
    private const string Sender = "shop@example.com";

    /// <summary>
    /// Signs up first, so that the address belongs to an account and a mail is really due; without
    /// that, "false" would prove nothing about the SMTP side.
    /// </summary>
    private static async Task<Reply> AskForResetLinkAsync(TestStore store)
    {
        await store.NewClient().SignUpAsync("ann", email: "ann@example.com");
        return await store.NewClient().PostAsync("Tallora//recoverPassword.php", ("email", "ann@example.com"));
    }

    [Fact]
    public async Task A_server_without_starttls_gets_neither_the_login_nor_the_mail_and_the_log_says_why()
    {
        // Without a certificate the fake server cannot offer STARTTLS.
        await using var smtp = new FakeSmtpServer();
        await using var store = await TestStore.StartAsync(smtp: new SmtpTarget(smtp.Port, UserName: Sender, Password: "mail secret", From: Sender));
        // Names the error this test provokes before the request that causes it.
        store.ExpectErrors("does not offer STARTTLS");

        Assert.Equal("false", (await AskForResetLinkAsync(store)).Body);

        Assert.Contains(
            $"Error: Could not send \"Tallora password reset\" for account ann: The mail server 127.0.0.1:{smtp.Port} does not offer STARTTLS, so nothing was sent to it in clear.",
            store.Log.Lines);
        // The greeting proves that the store did connect, so the missing AUTH and MAIL lines below
        // come from a decision and not from a failed connection.
        Assert.Contains(smtp.Lines, line => line.StartsWith("EHLO ", StringComparison.Ordinal));
        Assert.DoesNotContain(smtp.Lines, line => line.StartsWith("AUTH", StringComparison.Ordinal) || line.StartsWith("MAIL", StringComparison.Ordinal));
        // The password must not reach the log either, whatever the failure message quotes.
        Assert.DoesNotContain(store.Log.Lines, line => line.Contains("mail secret", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refused_login_is_one_attempt_with_one_mechanism_and_no_mail()
    {
        using var authority = new TestAuthority();
        using var certificate = authority.IssueForLoopback();
        await using var smtp = new FakeSmtpServer(certificate, refuseLogin: true);
        // The authority's file is passed along, so the TLS step succeeds and the refused login is
        // the only thing that can stop the mail.
        await using var store = await TestStore.StartAsync(
            smtp: new SmtpTarget(smtp.Port, authority.PemPath, UserName: Sender, Password: "wrong secret", From: Sender));
        store.ExpectErrors("Could not send \"Tallora password reset\" for account ann");

        Assert.Equal("false", (await AskForResetLinkAsync(store)).Body);

        // A mail client may go on to its next mechanism after a refusal, and each try can count as
        // a failed login at the provider. One AUTH line shows that this does not happen.
        var logins = smtp.Lines.Where(line => line.StartsWith("AUTH ", StringComparison.Ordinal)).ToList();
        Assert.StartsWith("AUTH PLAIN", Assert.Single(logins));
        Assert.DoesNotContain(smtp.Lines, line => line.StartsWith("MAIL", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_certificate_from_an_authority_the_server_does_not_trust_gets_no_login()
    {
        using var authority = new TestAuthority();
        using var certificate = authority.IssueForLoopback();
        await using var smtp = new FakeSmtpServer(certificate);
        // The only change from the trusted setup is the missing authority file, so the store has
        // no reason to accept this certificate.
        await using var store = await TestStore.StartAsync(smtp: new SmtpTarget(smtp.Port, UserName: Sender, Password: "mail secret", From: Sender));
        store.ExpectErrors("Could not send \"Tallora password reset\" for account ann");

        Assert.Equal("false", (await AskForResetLinkAsync(store)).Body);

        // STARTTLS was requested, so the exchange got as far as the certificate and ended there,
        // before any login.
        Assert.Contains("STARTTLS", smtp.Lines);
        Assert.DoesNotContain(smtp.Lines, line => line.StartsWith("AUTH", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_trusted_server_gets_the_login_once_and_a_mime_message_with_ascii_headers()
    {
        using var authority = new TestAuthority();
        using var certificate = authority.IssueForLoopback();
        await using var smtp = new FakeSmtpServer(certificate);
        await using var store = await TestStore.StartAsync(
            smtp: new SmtpTarget(smtp.Port, authority.PemPath, UserName: Sender, Password: "mail secret", From: Sender));
        // The ş in the name is the point: it has to survive in the body while the headers stay
        // ASCII.
        await store.NewClient().SignUpAsync("Ayşe", email: "ayse@example.com");

        Assert.Equal("true", (await store.NewClient().PostAsync("Tallora//recoverPassword.php", ("email", "ayse@example.com"))).Body);

        var message = await smtp.NextMessageAsync();
        Assert.Single(smtp.Lines, line => line.StartsWith("AUTH ", StringComparison.Ordinal));
        Assert.Contains(smtp.Lines, line => line.StartsWith("MAIL FROM:<shop@example.com>", StringComparison.Ordinal));
        // The headers end at the first empty line; a message without one would make this slice
        // throw.
        var headers = message[..message.IndexOf("\r\n\r\n", StringComparison.Ordinal)];
        Assert.True(headers.All(char.IsAscii), "headers: " + headers);
        Assert.Contains("Subject: Tallora password reset", headers);
        Assert.Contains("Message-Id: <", headers);
        // Line ends are normalized because mail travels with CRLF while the expected text uses a
        // bare line feed.
        Assert.StartsWith("Hello Ayşe,\n", Mailbox.Body(message).ReplaceLineEndings("\n"));
    }
}

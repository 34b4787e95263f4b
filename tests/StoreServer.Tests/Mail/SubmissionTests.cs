/*
 * Checks the mail submission service of a store by speaking SMTP to it over a real connection.
 * Each test starts its own store and, where the service is switched on, takes host, port, login
 * and certificate path from store.Server.Submission. Connect returns an encrypted client that has
 * not signed in, so a test can choose a right login, a wrong one or none, and Message builds the
 * mail to send. Results are judged by the exceptions MailKit throws and by the .eml files found in
 * the outbox.
 */
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Tallora.StoreServer.Mail;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Mail;

public class SubmissionTests
{
    /// <summary>
    /// Reads the authority certificate from disk on each call, so a call after a restart checks
    /// against the file as it is then. The caller owns the client and must dispose it.
    /// </summary>
    private static SmtpClient Connect(SubmissionEndpoint endpoint)
    {
        var authority = X509CertificateLoader.LoadCertificateFromFile(endpoint.AuthorityCertificatePath);
        var client = new SmtpClient { Timeout = 20_000 };
        // Trusts the service's own authority and nothing else, with the host name checked.
        client.ServerCertificateValidationCallback = (_, certificate, _, errors) =>
        {
            // An authority unknown to the system gives RemoteCertificateChainErrors, so that
            // result goes on to the chain check below. The values are flags: a wrong host name
            // together with a chain error equals neither constant and is refused, as is a wrong
            // name alone.
            if (errors is not (System.Net.Security.SslPolicyErrors.None or System.Net.Security.SslPolicyErrors.RemoteCertificateChainErrors)) return false;
            using var chain = new X509Chain();
            // In this mode the roots come from CustomTrustStore, so a certificate issued by a
            // publicly known authority fails here too.
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.CustomTrustStore.Add(authority);
            // The default mode looks up revocation online, which would make the result depend on
            // the network.
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            return chain.Build(X509CertificateLoader.LoadCertificate(certificate!.GetRawCertData()));
        };
        // StartTls makes the upgrade compulsory: MailKit throws if the server does not offer it,
        // instead of going on in plain text.
        client.Connect(endpoint.Host, endpoint.Port, SecureSocketOptions.StartTls);
        return client;
    }

    /// <summary>
    /// The Turkish letters make the body non-ASCII, so a lost or wrong character set shows up when
    /// the text is compared.
    /// </summary>
    private static MimeMessage Message(string from, string to) => new(
        [MailboxAddress.Parse(from)], [MailboxAddress.Parse(to)], "Hello support", new TextPart("plain") { Text = "Ürünüm nerede?" });

    [Fact]
    public async Task Accepted_mail_is_written_to_the_outbox_private_and_marked_as_encrypted_and_signed_in()
    {
        await using var store = await TestStore.StartAsync(submission: true);
        var endpoint = store.Server.Submission!;
        using (var client = Connect(endpoint))
        {
            client.Authenticate(endpoint.Account.UserName, endpoint.Account.Password);
            client.Send(Message(endpoint.Sender, endpoint.Recipient));
            client.Disconnect(true);
        }

        // Assert.Single fails on no file as well as on two, and returns the one it found.
        var file = Assert.Single(Directory.GetFiles(store.Outbox, "*.eml"));
        var text = File.ReadAllText(file);
        // ESMTPSA is the standard keyword for ESMTP with both TLS and a login. The header must
        // open the file; what follows the semicolon is not compared.
        Assert.StartsWith("Received: from client by localhost with ESMTPSA (authenticated as merchant@localhost); ", text);
        using var message = MimeMessage.Load(file);
        Assert.Equal("Hello support", message.Subject);
        Assert.Equal("support@localhost", Assert.Single(message.To.Mailboxes).Address);
        // Line breaks at the end of the body are not part of what is checked, hence TrimEnd.
        Assert.Equal("Ürünüm nerede?", message.TextBody!.TrimEnd());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task Login_is_offered_only_after_starttls_and_mail_needs_it()
    {
        await using var store = await TestStore.StartAsync(submission: true);
        var endpoint = store.Server.Submission!;

        // A raw socket is used because the replies given before encryption must be read as they
        // are, and Connect only returns after the upgrade.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(endpoint.Host, endpoint.Port);
        using var reader = new StreamReader(tcp.GetStream(), Encoding.ASCII);
        await using var writer = new StreamWriter(tcp.GetStream(), Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        Assert.StartsWith("220", await reader.ReadLineAsync());
        await writer.WriteLineAsync("EHLO test");
        var offers = new List<string>();
        string? line;
        // In a reply of several lines a hyphen after the code means more follow: "250-STARTTLS"
        // continues the loop and a line starting "250 " ends it. The first four characters are
        // therefore cut off before the offers are compared.
        do offers.Add(line = (await reader.ReadLineAsync())!); while (line[3] == '-');
        Assert.Contains(offers, o => o[4..] == "STARTTLS");
        Assert.DoesNotContain(offers, o => o[4..].StartsWith("AUTH"));
        await writer.WriteLineAsync("MAIL FROM:<merchant@localhost>");
        Assert.StartsWith("530", await reader.ReadLineAsync());

        // The second half uses a new, encrypted connection without signing in, which shows that
        // encryption alone does not permit sending.
        using var client = Connect(endpoint);
        Assert.True(client.IsSecure);
        // The 530 "authentication required" reply, as MailKit reports it.
        Assert.Throws<MailKit.ServiceNotAuthenticatedException>(() => client.Send(Message(endpoint.Sender, endpoint.Recipient)));
        Assert.Empty(Directory.GetFiles(store.Outbox, "*.eml"));
    }

    [Fact]
    public async Task A_wrong_password_and_another_sender_are_refused()
    {
        await using var store = await TestStore.StartAsync(submission: true);
        var endpoint = store.Server.Submission!;

        // Each case has its own connection, so the failed login cannot influence the sender check
        // that follows.
        using (var client = Connect(endpoint))
            Assert.Throws<AuthenticationException>(() => client.Authenticate(endpoint.Account.UserName, endpoint.Account.Password + "x"));
        using (var client = Connect(endpoint))
        {
            client.Authenticate(endpoint.Account.UserName, endpoint.Account.Password);
            // The login is right here and only the sender differs. Assert.Throws wants this exact
            // type, so a refusal for a missing login, which MailKit reports as another exception,
            // would fail the test.
            Assert.Throws<SmtpCommandException>(() => client.Send(Message("someone.else@example.com", endpoint.Recipient)));
        }

        Assert.Empty(Directory.GetFiles(store.Outbox, "*.eml"));
    }

    [Fact]
    public async Task The_authority_is_made_once_kept_private_and_the_login_is_new_at_each_start()
    {
        await using var store = await TestStore.StartAsync(submission: true);
        var first = store.Server.Submission!;
        var folder = Path.GetDirectoryName(first.AuthorityCertificatePath)!;
        var authority = File.ReadAllText(first.AuthorityCertificatePath);
        // The directory listing has no promised order, so the names are sorted before they are
        // compared. An extra file in the folder fails the test as well as a missing one.
        var files = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["ca.crt", "ca.key", "server.crt", "server.key"], files);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            foreach (var file in Directory.GetFiles(folder))
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }

        // The endpoint must be read again after the restart; first is kept to compare the old
        // password with the new one.
        await store.RestartAsync();
        var second = store.Server.Submission!;

        Assert.Equal(authority, File.ReadAllText(second.AuthorityCertificatePath));
        Assert.NotEqual(first.Account.Password, second.Account.Password);
        Assert.True(second.Account.Password.Length >= 43);
        // Printing the endpoint, for instance into a log, must not reveal the password.
        Assert.DoesNotContain(second.Account.Password, second.ToString());
        // Latin1 turns every byte into one character, so binary files can be searched as text
        // without decoding errors.
        foreach (var file in Directory.GetFiles(store.DataDirectory, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(second.Account.Password, File.ReadAllText(file, Encoding.Latin1));
        // Shows that the new login works and that the server's certificate still chains to the
        // kept authority.
        using (var client = Connect(second))
            client.Authenticate(second.Account.UserName, second.Account.Password);
    }

    [Fact]
    public async Task Without_the_option_there_is_no_submission_service()
    {
        await using var store = await TestStore.StartAsync();
        Assert.Null(store.Server.Submission);
        Assert.False(Directory.Exists(Path.Combine(store.DataDirectory, "mail")));
    }
}

/*
 * Drives the support mail screen inside an app harness and checks what it logs, shows and sends. A
 * test starts a mail server on loopback, opens the screen against that server's port with Open,
 * presses the button through Send, then reads the log, the notices and the server's own record.
 * MailServer takes part where a real delivery or login matters; SmtpStandIn plays a chosen
 * behaviour and records lines and connections. The server has to run before Open, which needs its
 * port. Send returns only after the send has ended, so the assertions behind it need no waiting.
 */
using System.Text;
using Microsoft.Extensions.Configuration;
using MimeKit;
using Tallora.Merchant.Mail;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Mail;

public class SupportMailTests
{
    private const string Screen = "Support under test";
    /// <summary>
    /// The default in Settings and the wrong password in the log test. Its non-ASCII letters make
    /// the encoding matter: the Base64 forms searched for there are built from its UTF-8 bytes.
    /// </summary>
    private const string Password = "pässwörd-of-the-shop";

    /// <summary>The real support screen with its controller on <paramref name="port"/>, over these settings.</summary>
    private static AppHarness Open(int port, Dictionary<string, string?> values, string? storedPassword = null)
    {
        var app = new AppHarness();
        // Blocks until the password is stored, so it is in place before the screen is built. With
        // null the store is left alone, and the configuration is then the one place this test puts
        // a password.
        if (storedPassword is not null) app.Credentials.SetAsync(MailSettings.PasswordCredential, storedPassword).GetAwaiter().GetResult();
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(values).Build();
        // The sender gets the log, credentials and notices of this same app, which is why a test
        // can read the outcome of a send from app.Log and app.Services.Notices.
        app.Host.Root.Screens.Register(Screen, () => SupportScreen.Build(() =>
            new EmailSender(p => MailSettings.From(configuration, p, null), app.Credentials, app.Log, port, app.Services.Notices)));
        app.Open(Screen);
        return app;
    }

    /// <summary>
    /// Gives a complete set unless told otherwise. A null trusted or password keeps its key with a
    /// null value, and for the password that counts as not configured. Each call builds a new
    /// dictionary, so a test may add keys without touching another's.
    /// </summary>
    private static Dictionary<string, string?> Settings(string host = "127.0.0.1", string? trusted = null, string? password = Password) => new()
    {
        [MailSettings.HostKey] = host,
        [MailSettings.SenderKey] = "shop@example.test",
        [MailSettings.RecipientKey] = "help@example.test",
        [MailSettings.SubjectKey] = "Stock question",
        [MailSettings.BodyKey] = "Şu ürün ne zaman gelir? One line, plain text.",
        [MailSettings.TrustedCertificateKey] = trusted,
        [MailSettings.PasswordKey] = password,
    };

    /// <summary>Presses "Send" and runs frames until the send has ended.</summary>
    private static void Send(AppHarness app)
    {
        app.Driver.Click("Card/SendButton");
        Settle(app);
    }

    /// <summary>
    /// Asks for both conditions in one check: the task has ended and the button takes presses
    /// again. Waiting for the task alone could let a test press a button that is still off.
    /// </summary>
    private static void Settle(AppHarness app)
    {
        var sender = Sender(app);
        app.WaitFor(() => sender.Sending.IsCompleted && SendButton(app).Interactable, "the send to end");
    }

    /// <summary>
    /// Looks at the screen that is current at the time of the call and fails if there is none, so
    /// Open has to come first.
    /// </summary>
    private static EmailSender Sender(AppHarness app) => app.Host.Root.Screens.Current!.Root.Require<EmailSender>();

    private static Button SendButton(AppHarness app) => app.Driver.Find("Card/SendButton").Require<Button>();

    /// <summary>
    /// Keeps Error lines only. The success line is looked up in app.LogMessages instead.
    /// </summary>
    private static IEnumerable<string> Errors(AppHarness app) => app.Log.Lines.Where(l => l.Level == AppLogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// The same send runs twice: with the password in the configuration, and with a null there and
    /// the password in the credential store. Both must log in and deliver the same message.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Starttls_with_the_test_authority_sends_exactly_the_settings_fields(bool passwordConfigured)
    {
        // Disposal runs in reverse order of declaration: the app closes first, then the server,
        // and the folder with the certificate file goes last.
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        await using var server = await MailServer.StartAsync(ca.IssueLoopback());
        var values = Settings(trusted: ca.WriteAuthorityPem(folder.File("ca.pem")), password: passwordConfigured ? server.Account.Password : null);
        // The account and its password belong to the started server, so both the settings and the
        // store can be filled only after StartAsync.
        using var app = Open(server.Port, values, storedPassword: passwordConfigured ? null : server.Account.Password);
        Assert.Equal("shop@example.test", app.Driver.TextOf("Card/fromTX"));
        Assert.Equal("", app.Driver.TextOf("Card/missingTX"));

        Send(app);

        Assert.Contains("Email Sent Successfully!", app.LogMessages);
        Assert.Empty(Errors(app));
        var file = Assert.Single(server.Messages);
        using var message = MimeMessage.Load(file);
        Assert.Equal("shop@example.test", Assert.Single(message.From.Mailboxes).Address);
        Assert.Equal("help@example.test", Assert.Single(message.To.Mailboxes).Address);
        Assert.Empty(message.Cc);
        Assert.Equal("Stock question", message.Subject);
        Assert.Equal("text/plain", message.Body!.ContentType.MimeType);
        // A body sent over SMTP ends in a line break that the settings value lacks, so trailing
        // breaks are cut before comparing. The non-ASCII letters show that the encoding survived
        // the trip.
        Assert.Equal("Şu ürün ne zaman gelir? One line, plain text.", message.TextBody!.TrimEnd('\r', '\n'));
        // ESMTPSA is the keyword for ESMTP with TLS and authentication. The server writes the
        // Received header itself, so this proves the upgrade and the login from the receiving
        // side.
        Assert.Contains("ESMTPSA", message.Headers[HeaderId.Received]);
    }

    [Fact]
    public async Task A_server_without_starttls_gets_no_login_and_no_message()
    {
        await using var server = new SmtpStandIn(SmtpStandIn.Behaviour.NoStartTls);
        using var app = Open(server.Port, Settings());

        Send(app);

        Assert.DoesNotContain("Email Sent Successfully!", app.LogMessages);
        Assert.Contains(Errors(app), e => e.StartsWith("Error: ") && e.Contains("STARTTLS"));
        // One connection shows that the server was really reached and that the sender did not try
        // again after giving up.
        Assert.Equal(1, server.Connections);
        // These commands would carry the login, the envelope and the content. Case is ignored
        // because SMTP command words are not case-sensitive.
        Assert.DoesNotContain(server.Lines, l => l.StartsWith("AUTH", StringComparison.OrdinalIgnoreCase)
            || l.StartsWith("MAIL", StringComparison.OrdinalIgnoreCase) || l.StartsWith("DATA", StringComparison.OrdinalIgnoreCase));
        // The subject is searched for in whole lines as well, which would catch content that
        // arrived under some other command.
        Assert.DoesNotContain(server.Lines, l => l.Contains("Stock question"));
    }

    [Theory]
    [InlineData(CertificateFault.OtherAuthority)]
    [InlineData(CertificateFault.OtherHostName)]
    [InlineData(CertificateFault.NoExtraAuthority)]
    public async Task A_certificate_that_fails_validation_fails_the_send(CertificateFault fault)
    {
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        // The same fault goes to IssueWith and to TrustedPemFor, so the server's certificate and
        // the authority file given to the sender belong to one faulty case. Changing just one of
        // the calls would test a different mismatch.
        var certificate = ca.IssueWith(fault);
        await using var server = await MailServer.StartAsync(certificate);
        var trusted = ca.TrustedPemFor(fault, folder.File("ca.pem"));
        // The password is the account's own, so a failed send cannot be put down to the login.
        using var app = Open(server.Port, Settings(trusted: trusted, password: server.Account.Password));

        Send(app);

        Assert.DoesNotContain("Email Sent Successfully!", app.LogMessages);
        Assert.Contains(Errors(app), e => e.StartsWith("Error: "));
        Assert.Empty(server.Messages);
    }

    [Fact]
    public async Task A_refused_login_fails_the_send()
    {
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        await using var server = await MailServer.StartAsync(ca.IssueLoopback());
        // The certificate is valid and its authority is trusted, so the session gets through TLS
        // and fails at the login.
        using var app = Open(server.Port, Settings(trusted: ca.WriteAuthorityPem(folder.File("ca.pem")), password: "not-the-password"));

        Send(app);

        Assert.DoesNotContain("Email Sent Successfully!", app.LogMessages);
        // 535 is the SMTP reply code for failed authentication. Finding it in the log line shows
        // that the server's answer is passed on and not replaced by a general message.
        Assert.Contains(Errors(app), e => e.StartsWith("Error: ") && e.Contains("535"));
        Assert.Empty(server.Messages);
    }

    [Fact]
    public async Task A_refused_login_is_one_attempt_with_one_mechanism()
    {
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        await using var server = new SmtpStandIn(SmtpStandIn.Behaviour.RefusesLogin, ca.IssueLoopback());
        using var app = Open(server.Port, Settings(trusted: ca.WriteAuthorityPem(folder.File("ca.pem"))));

        Send(app);

        // The stand-in offers PLAIN and LOGIN; a refusal of the first is the answer, not a cue to try the other.
        Assert.Single(server.Lines, l => l.StartsWith("AUTH ", StringComparison.OrdinalIgnoreCase));
        // No MAIL command means the refused session never began an envelope.
        Assert.DoesNotContain(server.Lines, l => l.StartsWith("MAIL ", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(1, server.Connections);
        Assert.Contains(Errors(app), e => e.StartsWith("Error: ") && e.Contains("535"));
        Assert.DoesNotContain("Email Sent Successfully!", app.LogMessages);
    }

    [Fact]
    public async Task The_password_never_reaches_the_logs_with_the_protocol_log_on()
    {
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        await using var server = await MailServer.StartAsync(ca.IssueLoopback());
        var values = Settings(trusted: ca.WriteAuthorityPem(folder.File("ca.pem")), password: server.Account.Password);
        values[MailSettings.ProtocolLogKey] = folder.File("smtp.log");
        var log = folder.File("tallora.log");
        using var app = Open(server.Port, values);
        // A second log that writes to a file, fed from the app's log by the handler below. The
        // handler is attached after Open, so it covers what is logged from the press onwards.
        using var fileLog = new AppLog(log, TextWriter.Null);
        app.Log.LineWritten += line => fileLog.Information(line.Message);

        Send(app);
        // A refused login is logged too, and must not carry the password it tried.
        var wrong = Settings(trusted: values[MailSettings.TrustedCertificateKey], password: Password);
        // The refused run names the same protocol file as the accepted one, so the search below
        // reads a single file for both passwords.
        wrong[MailSettings.ProtocolLogKey] = folder.File("smtp.log");
        using var refused = Open(server.Port, wrong);
        refused.Log.LineWritten += line => fileLog.Information(line.Message);
        Send(refused);

        Assert.Contains("Email Sent Successfully!", app.LogMessages);
        var protocol = File.ReadAllText(folder.File("smtp.log"));
        // Without these two checks an empty or cut-off protocol log would pass the searches below.
        Assert.Contains("AUTH", protocol);
        Assert.Contains("STARTTLS", protocol);
        foreach (var secret in new[] { server.Account.Password, Password })
        {
            // The Base64 of a password need not appear inside the Base64 of a longer text, because
            // the grouping of bytes shifts. So each whole form is built: the plain text, the
            // password alone as AUTH LOGIN sends it, and the AUTH PLAIN triple of identity, user
            // and password parted by NUL, with the identity left out or equal to the user.
            var forms = new[]
            {
                secret,
                Convert.ToBase64String(Encoding.UTF8.GetBytes(secret)),
                Convert.ToBase64String(Encoding.UTF8.GetBytes("\0shop@example.test\0" + secret)),
                Convert.ToBase64String(Encoding.UTF8.GetBytes("shop@example.test\0shop@example.test\0" + secret)),
            };
            foreach (var form in forms)
            {
                Assert.DoesNotContain(form, protocol);
                Assert.DoesNotContain(form, File.ReadAllText(log));
            }
        }
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the file must have mode 600:
        // the owner reads and writes, nobody else has access.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File("smtp.log")));
    }

    [Fact]
    public async Task Missing_settings_are_named_on_screen_and_nothing_is_sent()
    {
        await using var server = new SmtpStandIn(SmtpStandIn.Behaviour.NoStartTls);
        // Only the sender address is set. Host and recipient are required and get named, subject
        // and body fall back to defaults, and the password, missing too, is not named beside the
        // others.
        using var app = Open(server.Port, new Dictionary<string, string?> { [MailSettings.SenderKey] = "shop@example.test" });

        Assert.Equal("the settings Mail:Host, Mail:Recipient are not configured.", app.Driver.TextOf("Card/missingTX"));
        Send(app);

        Assert.Contains("Error: the support mail was not sent; the settings Mail:Host, Mail:Recipient are not configured.", Errors(app));
        Assert.Equal(0, server.Connections);
        Assert.Equal("Test Email", app.Driver.TextOf("Card/subjectInput"));
        Assert.Equal(MailSettings.DefaultBody, app.Driver.TextOf("Card/bodyInput"));
        // The same reason appears in three places, each with its own lead-in: the label on the
        // screen, the error line and the notice.
        Assert.Equal("Your message was not sent: the settings Mail:Host, Mail:Recipient are not configured.",
            Assert.Single(app.Services.Notices.Shown).Text);
    }

    [Fact]
    public async Task A_missing_password_is_named_and_nothing_is_sent()
    {
        await using var server = new SmtpStandIn(SmtpStandIn.Behaviour.NoStartTls);
        using var app = Open(server.Port, Settings(password: null));
        // The label is polled here, while the test for host and recipient reads it straight after
        // Open: the missing password may be named some frames later.
        app.WaitFor(() => app.Driver.TextOf("Card/missingTX") != "", "the screen to name the password");
        Assert.Equal("the setting Mail:Password is not configured.", app.Driver.TextOf("Card/missingTX"));

        Send(app);

        Assert.Contains("Error: the support mail was not sent; the setting Mail:Password is not configured.", Errors(app));
        Assert.Equal("the setting Mail:Password is not configured.", app.Driver.TextOf("Card/missingTX"));
        Assert.Equal(0, server.Connections);
    }

    [Fact]
    public async Task The_fields_start_from_the_settings_and_the_send_takes_what_they_hold()
    {
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        await using var server = await MailServer.StartAsync(ca.IssueLoopback());
        using var app = Open(server.Port, Settings(trusted: ca.WriteAuthorityPem(folder.File("ca.pem")), password: server.Account.Password));
        Assert.Equal("Stock question", app.Driver.TextOf("Card/subjectInput"));
        Assert.Equal("Şu ürün ne zaman gelir? One line, plain text.", app.Driver.TextOf("Card/bodyInput"));

        Send(app);
        // The settings stay as they were, so the second message can have this text only from the
        // fields.
        app.Driver.Find("Card/subjectInput").Require<TextField>().Text = "İade talebi";
        app.Driver.Find("Card/bodyInput").Require<TextField>().Text = "Sipariş 1042 hasarlı geldi.";
        Send(app);

        // Reduces each message to "subject|body" so that one comparison covers content, count and
        // order. The message is disposed inside the lambda once its text has been taken.
        var sent = server.Messages.Select(f => { using var m = MimeMessage.Load(f); return m.Subject + "|" + m.TextBody!.TrimEnd('\r', '\n'); }).ToArray();
        Assert.Equal(["Stock question|Şu ürün ne zaman gelir? One line, plain text.", "İade talebi|Sipariş 1042 hasarlı geldi."], sent);
        Assert.Equal(2, app.LogMessages.Count(m => m == "Email Sent Successfully!"));
        Assert.Equal(["Your message was sent to support.", "Your message was sent to support."], app.Services.Notices.History.Select(n => n.Text));
        Assert.All(app.Services.Notices.History, n => Assert.False(n.Failure));
    }

    [Fact]
    public async Task A_double_press_sends_once_and_a_press_after_the_send_sends_again()
    {
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        await using var server = await MailServer.StartAsync(ca.IssueLoopback());
        using var app = Open(server.Port, Settings(trusted: ca.WriteAuthorityPem(folder.File("ca.pem")), password: server.Account.Password));

        app.Driver.Click("Card/SendButton");
        // Nothing is awaited between the click and this check: the button must be off by the time
        // Click returns, or the next click would start a second send.
        Assert.False(SendButton(app).Interactable);
        Assert.True(app.Driver.Find("Card/SendButton").Require<Tallora.Merchant.Ui.BusyMark>().IsBusy);
        app.Driver.Click("Card/SendButton");
        Settle(app);
        Assert.Single(server.Messages);
        Assert.False(app.Driver.Find("Card/SendButton").Require<Tallora.Merchant.Ui.BusyMark>().IsBusy);

        // Shows that the block is lifted once a send has ended: the count goes from one message to
        // two.
        Send(app);

        Assert.Equal(2, server.Messages.Count);
        Assert.Equal(2, app.LogMessages.Count(m => m == "Email Sent Successfully!"));
    }

    [Fact]
    public async Task Frames_keep_coming_while_a_silent_server_holds_the_send_and_the_timeout_ends_it()
    {
        await using var server = new SmtpStandIn(SmtpStandIn.Behaviour.Stall);
        var values = Settings();
        values[MailSettings.TimeoutSecondsKey] = "2";
        using var app = Open(server.Port, values);

        app.Driver.Click("Card/SendButton");
        // The frames are counted only once the server has the connection, so they run while the
        // send is waiting on the network.
        app.WaitFor(() => server.Connections == 1, "the server to be reached");
        var frame = app.Host.Root.FrameCount;
        var started = System.Diagnostics.Stopwatch.StartNew();
        app.Driver.Step(30);

        // Thirty frames went by while the send was still out, in far less than its bound.
        Assert.Equal(frame + 30, app.Host.Root.FrameCount);
        Assert.False(Sender(app).Sending.IsCompleted);
        // If the send held up the frame loop, the thirty steps would last until about the
        // two-second timeout and go past this limit.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(1.5), started.Elapsed.ToString());
        Assert.False(SendButton(app).Interactable);
        Assert.Empty(app.Services.Notices.History);

        Settle(app);
        // Still one connection after the timeout, so the sender did not try again.
        Assert.Equal(1, server.Connections);
        var error = Assert.Single(Errors(app));
        Assert.StartsWith("Error: ", error);
        Assert.DoesNotContain("Email Sent Successfully!", app.LogMessages);
        var notice = Assert.Single(app.Services.Notices.Shown);
        Assert.True(notice.Failure);
        // Cuts the seven characters of "Error: " off the log line; what is left must be exactly
        // the reason given in the notice.
        Assert.Equal("Your message was not sent: " + error["Error: ".Length..], notice.Text);
    }
}

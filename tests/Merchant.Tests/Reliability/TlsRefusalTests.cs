/*
 * Crosses five client paths with four certificate faults. Each case starts a local server with the
 * faulty certificate, makes the app connect to it from a screen, and picks out the error line of
 * that attempt. SMTP has a branch with a mail server and the support screen; the other paths share
 * a branch in which one HTTPS server stands for both the store server and the registry. Both
 * branches check that the server received nothing, then meet in the check that the line names a
 * cause listed by Causes.
 */
using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Mail;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Tests.Reliability;

/// <summary>
/// Each TLS path of the client (the store server over HTTPS, through the shared client and through
/// the registry proxy's own, the registry's HTTPS straight and through tinyproxy's tunnel, SMTP
/// with STARTTLS) against certificates it must refuse: nothing is sent, and the log line says why.
/// Where the path takes an extra authority, the test authority is trusted, so that only the
/// certificate's own fault can be the cause.
/// </summary>
public class TlsRefusalTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Five paths by four faults give 20 cases. The path names are also what the test branches on,
    /// so a name changed here must be changed there.
    /// </summary>
    public static TheoryData<string, CertificateFault> Cases()
    {
        var cases = new TheoryData<string, CertificateFault>();
        foreach (var path in new[] { "store server", "registry proxy", "registry", "registry through tinyproxy", "smtp" })
            foreach (var fault in new[] { CertificateFault.SelfSigned, CertificateFault.OtherAuthority, CertificateFault.OtherHostName, CertificateFault.Expired })
                cases.Add(path, fault);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_certificate_is_refused_with_a_line_that_names_the_cause(string path, CertificateFault fault)
    {
        // Declared first and so disposed last: the authority file in it has to outlive the app and
        // servers that use it.
        using var folder = new TempDirectory();
        using var ca = new TestCertificates();
        var certificate = ca.IssueWith(fault);
        var authority = ca.WriteAuthorityPem(folder.File("ca.pem"));
        string line;
        if (path == "smtp")
        {
            await using var mail = await MailServer.StartAsync(certificate);
            using var app = new AppHarness();
            var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
            {
                [MailSettings.HostKey] = "127.0.0.1",
                [MailSettings.SenderKey] = "shop@example.test",
                [MailSettings.RecipientKey] = "help@example.test",
                [MailSettings.PasswordKey] = mail.Account.Password,
                [MailSettings.TrustedCertificateKey] = authority,
            }).Build();
            // A screen registered just for this test lets the sender take the test's configuration
            // and the port of the local mail server.
            app.Host.Root.Screens.Register("Support under test", () => SupportScreen.Build(() =>
                new EmailSender(p => MailSettings.From(configuration, p, null), app.Credentials, app.Log, mail.Port)));
            app.Open("Support under test");
            app.Driver.Click("Card/SendButton");
            app.WaitFor(() => Errors(app).Any(), "the send to fail");
            // One press must leave exactly one error line.
            line = Assert.Single(Errors(app));
            Assert.Empty(mail.Messages);
        }
        else
        {
            // "true" is a good answer to the registry checks, so a certificate wrongly accepted
            // would bring a verdict and no error line.
            await using var server = new RecordingHttpServer(certificate, body: "true");
            using var proxy = path == "registry through tinyproxy" ? Tinyproxy.Start() : null;
            // The same server is the app's base address and the registry's service. The proxy keys
            // stay null except on the tinyproxy path.
            using var app = new AppHarness(new Uri($"https://127.0.0.1:{server.Port}/"), configuration: new Dictionary<string, string?>
            {
                ["Registry:ServiceUrl"] = server.At("Service/KPSPublic.asmx").AbsoluteUri,
                ["Registry:TrustedCertificate"] = authority,
                ["Proxy:Address"] = proxy is null ? null : "127.0.0.1",
                ["Proxy:Port"] = proxy?.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            app.Open(ScreenNames.Identity);
            // The screen's own direct check goes to the registry at once; the number check to the store server on a press.
            app.WaitFor(() => Errors(app).Any(), "the direct check's refusal");
            // "registry proxy" begins with the same word but goes to the store server, so it is
            // excluded here. For the other two, the check made on opening is already the one under
            // test.
            if (path.StartsWith("registry", StringComparison.Ordinal) && path != "registry proxy")
            {
                line = Assert.Single(Errors(app));
            }
            else if (path == "registry proxy")
            {
                var d = app.Driver;
                d.Find("Person/nameInput").Require<Tallora.Toolkit.Widgets.TextField>().Text = "Ann";
                d.Find("Person/surnameInput").Require<Tallora.Toolkit.Widgets.TextField>().Text = "Lee";
                d.Find("Person/yearInput").Require<Tallora.Toolkit.Widgets.TextField>().Text = "1990";
                d.Find("Number/_ID").Require<Tallora.Toolkit.Widgets.TextField>().Text = "10000000146";
                d.Click("Person/RegistryButton");
                // The first error is that of the direct check made on opening, so the press has
                // failed only when there are two, and its line is the last.
                app.WaitFor(() => Errors(app).Count() == 2, "the proxy check's refusal");
                line = Errors(app).Last();
                Assert.Equal(line, d.TextOf("Person/_registryTX"));
            }
            else
            {
                // This check reads only the number, so the person's fields stay empty.
                app.Driver.Find("Number/_ID").Require<Tallora.Toolkit.Widgets.TextField>().Text = "10000000146";
                app.Driver.Click("Number/CheckButton");
                app.WaitFor(() => Errors(app).Count() == 2, "the number check's refusal");
                line = Errors(app).Last();
                Assert.Equal(line, app.Driver.TextOf("Number/_verifyTX"));
            }
            // Covers the check made on opening as well as the pressed one: no request may get past
            // the handshake.
            Assert.Empty(server.Requests);
            // Shows that the refusal came through the tunnel and not over a direct connection that
            // bypassed the proxy.
            if (proxy is not null) Assert.Contains($"CONNECT 127.0.0.1:{server.Port}", proxy.ReadLog());
        }

        output.WriteLine(line);
        Assert.StartsWith("Error: ", line);
        var causes = Causes(fault);
        Assert.True(causes.Any(c => line.Contains(c, StringComparison.Ordinal)), $"no cause ({string.Join(" or ", causes)}) in: {line}");
    }

    /// <summary>
    /// Expired falls to the default arm, so a fault added to Cases needs an arm of its own or
    /// "expired" will be looked for.
    /// </summary>
    private static string[] Causes(CertificateFault fault) => fault switch
    {
        CertificateFault.SelfSigned => ["self-signed"],
        CertificateFault.OtherAuthority => ["not issued by a trusted authority"],
        CertificateFault.OtherHostName => ["another host name"],
        _ => ["expired"],
    };

    /// <summary>
    /// Reads the log afresh at each call, which lets the waits see lines as they arrive.
    /// </summary>
    private static IEnumerable<string> Errors(AppHarness app) => app.Log.Lines.Where(l => l.Level == AppLogLevel.Error).Select(l => l.Message);
}

/*
 * Checks how MailSettings.From combines configured keys with the embedded mail service, and how it
 * reads the timeout. The mail host decides: without one the embedded service fills the gaps, with
 * one nothing is taken from it and a missing sender or recipient is listed in MissingKeys. Read
 * passes the same service and the port 587 each time, so only the configured keys vary.
 */
using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Mail;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Mail;

public class MailSettingsTests
{
    /// <summary>
    /// Port 40587 differs from the 587 that Read passes, so a result shows which source it came
    /// from.
    /// </summary>
    private static readonly EmbeddedMailService Embedded =
        new("127.0.0.1", 40587, "/data/store-server/mail/ca.crt", "merchant@localhost", new SecretText("embedded-secret"), "support@localhost");

    private static MailSettings Read(params (string Key, string Value)[] values) => MailSettings.From(
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build(),
        587, Embedded);

    [Fact]
    public void Without_a_mail_host_the_embedded_service_fills_what_is_not_configured()
    {
        var settings = Read((MailSettings.RecipientKey, "help@example.test"));

        // Only the recipient is configured, so host and port come from the embedded service.
        Assert.Equal(("127.0.0.1", 40587), (settings.Host, settings.Port));
        Assert.Equal("merchant@localhost", settings.Sender);
        Assert.Equal("help@example.test", settings.Recipient);
        Assert.Equal("/data/store-server/mail/ca.crt", settings.TrustedCertificate);
        Assert.Equal("embedded-secret", settings.EmbeddedPassword!.Reveal());
        Assert.Empty(settings.MissingKeys);
    }

    [Fact]
    public void A_configured_mail_host_never_gets_the_embedded_login_or_authority()
    {
        var settings = Read((MailSettings.HostKey, "mail.example.test"), (MailSettings.PasswordKey, "configured-secret"));

        Assert.Equal(("mail.example.test", 587), (settings.Host, settings.Port));
        // The embedded password and certificate belong to the embedded server alone; passing them
        // on would send its login to another host.
        Assert.Null(settings.EmbeddedPassword);
        Assert.Null(settings.TrustedCertificate);
        Assert.Equal("configured-secret", settings.ConfiguredPassword!.Reveal());
        Assert.Equal([MailSettings.SenderKey, MailSettings.RecipientKey], settings.MissingKeys);
        // Formatting the secret as text does not show it; only Reveal does.
        Assert.Equal("(hidden)", settings.ConfiguredPassword.ToString());
    }

    /// <summary>
    /// A missing key gives 20 seconds without a problem. Zero and text that is not a number also
    /// give 20, but each is reported.
    /// </summary>
    [Theory]
    [InlineData(null, 20, false)]
    [InlineData("5", 5, false)]
    [InlineData("0", 20, true)]
    [InlineData("soon", 20, true)]
    public void The_timeout_is_a_positive_whole_number_of_seconds(string? text, int seconds, bool problem)
    {
        var settings = text is null ? Read() : Read((MailSettings.TimeoutSecondsKey, text));

        Assert.Equal(seconds, settings.TimeoutSeconds);
        Assert.Equal(problem, settings.Problems.Count == 1);
    }
}

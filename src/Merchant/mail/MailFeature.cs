using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Mail;

/// <summary>The support mail subsystem: the support screen and its tile on "Main".</summary>
public sealed class MailFeature : IMerchantFeature
{
    /// <inheritdoc />
    public void Register(FeatureRegistry registry)
    {
        var services = registry.Services;
        var configuration = registry.Configuration;
        registry.Screen(ScreenNames.Support, () => SupportScreen.Build(() => new EmailSender(
            port => MailSettings.From(configuration, port, services.StoreServer?.Submission), services.Credentials, services.Log,
            notices: services.Notices, embedded: services.StoreServer is { } store ? () => EmbeddedService(store, configuration) : null)));
        registry.Tile(new HubTile("MailButton", "Support", "Send a message to Tallora support.", HubIcon.Mail) { Screen = ScreenNames.Support });
    }

    // The embedded service is asked for only where it would be used: no mail host is configured.
    private static Task EmbeddedService(IStoreServer store, IConfiguration configuration) =>
        MailSettings.From(configuration, EmailSender.SubmissionPort, null).Host is null ? store.SubmissionAsync() : Task.CompletedTask;
}

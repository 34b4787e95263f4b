using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Logs;

/// <summary>The log console: over every screen (F12), and the "Log" tile on "Main".</summary>
public sealed class LogsFeature : IMerchantFeature
{
    /// <inheritdoc />
    public void Register(FeatureRegistry registry)
    {
        var services = registry.Services;
        registry.OverEveryScreen(root => LogConsole.Install(root, services.Log, services.Device));
        registry.Tile(new HubTile("LogButton", "Log", "See what the app did: recent lines, errors in red.", HubIcon.Log)
        {
            Overlay = hub => () => LogConsole.Open(hub.Root.Root!),
        });
    }
}

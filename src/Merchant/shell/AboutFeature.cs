using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Shell;

/// <summary>The "About" window on "Main": the app's version, its data folder and its log file.</summary>
public sealed class AboutFeature : IMerchantFeature
{
    /// <inheritdoc />
    public void Register(FeatureRegistry registry)
    {
        var services = registry.Services;
        registry.Tile(new HubTile("AboutButton", "About", "The version, and where the app keeps its data and log.", HubIcon.About)
        {
            Overlay = hub =>
            {
                var window = AboutLayout.Add(hub.Root, services);
                return () => window.Active = true;
            },
        });
    }
}

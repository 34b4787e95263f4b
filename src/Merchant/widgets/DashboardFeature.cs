using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Widgets;

/// <summary>The dashboard: one screen of gauges, counters and motion effects, reached from a tile on "Main".</summary>
public sealed class DashboardFeature : IMerchantFeature
{
    /// <inheritdoc />
    public void Register(FeatureRegistry registry)
    {
        registry.Screen(ScreenNames.Dashboard, () => DashboardScreen.Build(registry.Services.Device));
        registry.Tile(new HubTile("DashboardButton", "Dashboard", "Sales, stock and activity at a glance.", HubIcon.Dashboard)
        {
            Screen = ScreenNames.Dashboard,
        });
    }
}

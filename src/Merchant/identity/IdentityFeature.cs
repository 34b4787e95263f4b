/*
 * Reads the identity settings once at registration, then registers the identity screen and a tile
 * that leads to it through the same screen name.
 */
using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Identity;

/// <summary>The identity subsystem: the identity screen and its tile on "Main".</summary>
public sealed class IdentityFeature : IMerchantFeature
{
    /// <inheritdoc />
    public void Register(FeatureRegistry registry)
    {
        var settings = IdentitySettings.From(registry.Configuration);
        // Problems are only logged; the screen and its tile are registered regardless.
        foreach (var problem in settings.Registry.Problems) registry.Services.Log.Error(problem);
        // Each build of the screen shares the settings instance captured here.
        registry.Screen(ScreenNames.Identity, () => IdentityScreen.Build(registry.Services, settings));
        registry.Tile(new HubTile("IdentityButton", "Identity check", "Check a Turkish identity number.", HubIcon.Identity)
        { Screen = ScreenNames.Identity });
    }
}

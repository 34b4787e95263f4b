/*
 * Binds the "Profile" configuration once, then registers the screen's factory and a hub tile that
 * leads to it by the shared screen name.
 */
using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Profile;

/// <summary>The merchant profile: the profile screen and its tile on "Main".</summary>
public sealed class ProfileFeature : IMerchantFeature
{
    /// <inheritdoc />
    public void Register(FeatureRegistry registry)
    {
        // Get returns null when the section is absent, so the defaults then apply: no extra
        // country entries.
        var settings = registry.Configuration.GetSection(ProfileSettings.Section).Get<ProfileSettings>() ?? new ProfileSettings();
        registry.Screen(ScreenNames.Profile, () => ProfileScreen.Build(registry.Services, settings));
        registry.Tile(new HubTile("ProfileButton", "Profile", "Your details, birthday and store.", HubIcon.Profile)
        { Screen = ScreenNames.Profile });
    }
}

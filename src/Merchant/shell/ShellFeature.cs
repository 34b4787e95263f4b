using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The shell's own screens: the loading screen and the redirect screen that lead to "Main", "Main"
/// itself with the tiles every subsystem registers, and the toolkit's demo screen.
/// </summary>
public sealed class ShellFeature : IMerchantFeature
{
    /// <inheritdoc />
    public void Register(FeatureRegistry registry)
    {
        registry.Screen(ScreenNames.Loading, LoadingScreen.Build);
        registry.Screen(ScreenNames.Redirect, RedirectScreen.Build);
        // Built at each opening, so it shows every tile registered by then, whatever the order of registration.
        registry.Screen(ScreenNames.Main, () => MainScreen.Build(registry.Services.Settings, registry.Tiles));
        registry.Screen(ScreenNames.Demo, DemoScreen.Build);
    }
}

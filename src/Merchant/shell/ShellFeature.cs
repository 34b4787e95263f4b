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
        var services = registry.Services;
        registry.Screen(ScreenNames.Main, () => MainScreen.Build(services.Settings, registry.Tiles, (root, button) =>
        {
            var signOut = root.Add(new Accounts.SignOut(services.Http, services.Log, services.Paths) { signOutButton = button });
            button.OnClick.AddListener(signOut.SignOutButton);
        }));
        registry.Screen(ScreenNames.Demo, DemoScreen.Build);
        registry.OverEveryScreen(root => UiScaleKeys.Install(root, services.Settings));
    }
}

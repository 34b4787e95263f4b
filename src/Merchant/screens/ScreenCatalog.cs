using Tallora.Merchant.Accounts.AccountWindows;
using Tallora.Merchant.Shell;
using Tallora.Toolkit.Screens;

namespace Tallora.Merchant.Screens;

/// <summary>The screen configuration: every screen of the app, registered by name.</summary>
public static class ScreenCatalog
{
    /// <summary>Registers all screens with their controllers and services.</summary>
    public static void RegisterAll(ScreenManager screens, AppServices services, AccountWindowSettings? accountWindows = null)
    {
        var windows = accountWindows ?? new AccountWindowSettings();
        screens.Register(ScreenNames.SignIn, () => SignInScreen.Build(services, windows));
        screens.Register(ScreenNames.Loading, LoadingScreen.Build);
        screens.Register(ScreenNames.Redirect, RedirectScreen.Build);
        screens.Register(ScreenNames.Main, () => MainScreen.Build(services));
        screens.Register(ScreenNames.Login, () => LoginScreen.Build(services));
        screens.Register(ScreenNames.CharacterSelection, CharacterSelectionScreen.Build);
        screens.Register(ScreenNames.Demo, DemoScreen.Build);
    }

    /// <summary>The screen the app opens first.</summary>
    public const string First = ScreenNames.SignIn;
}

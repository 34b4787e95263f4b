using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Accounts.AccountWindows;
using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Accounts;

/// <summary>
/// The accounts subsystem: the sign-in screen with the account windows, the roster's "Login" screen,
/// and the password change window on "Main".
/// </summary>
public sealed class AccountsFeature : IMerchantFeature
{
    /// <inheritdoc />
    public void Register(FeatureRegistry registry)
    {
        var services = registry.Services;
        var windows = registry.Configuration.GetSection(AccountWindowSettings.Section).Get<AccountWindowSettings>()
            ?? new AccountWindowSettings();
        registry.Screen(ScreenNames.SignIn, () => SignInScreen.Build(services, windows));
        registry.Screen(ScreenNames.Login, () => LoginScreen.Build(services));
        registry.Tile(new HubTile("ChangePasswordButton", "Change password", "Set a new password for your account.", HubIcon.Password)
        {
            Overlay = hub =>
            {
                var window = ChangePasswordLayout.Add(hub.Root, services, hub.UserName);
                return () => window.Active = true;
            },
        });
    }
}

using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>
/// The sign-in window: fills its fields from the last sign-in, sends the sign-in exchange, and on
/// success stores the user name, remembers or forgets the password and opens the configured screen.
/// </summary>
public sealed class SignInWindow(
    ISettingsStore store, ICredentialStore credentials, IStoreHttpClient http, IAppLog log, StorePaths paths,
    AccountWindowSettings settings) : Component
{
    /// <summary>The user-name field.</summary>
    public TextField userName = null!;
    /// <summary>The password field.</summary>
    public TextField password = null!;
    /// <summary>The remember-me switch.</summary>
    public Toggle rememberMe = null!;
    /// <summary>The sign-in button.</summary>
    public Button signInButton = null!;
    /// <summary>The busy indicator shown while the exchange is out.</summary>
    public Element busyIndicator = null!;
    /// <summary>Where notifications are shown.</summary>
    public NotificationPanel notification = null!;

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        if (settings.SkipSignIn)
        {
            Root!.Screens.Open(settings.SceneAfterSignIn);
            return;
        }
        busyIndicator.Active = false;
        userName.SetTextWithoutNotify(store.Get(SettingKeys.Username) ?? "");
        rememberMe.SetIsOnWithoutNotify(userName.Text.Length > 0);
        Root!.Observe(FillRememberedPasswordAsync());
    }

    private async Task FillRememberedPasswordAsync()
    {
        var remembered = await credentials.GetAsync(SettingKeys.Password);
        // The user may have started typing meanwhile; their input wins.
        if (remembered != null && password.Text.Length == 0) password.SetTextWithoutNotify(remembered);
    }

    /// <summary>Sends the sign-in exchange with the two fields' texts; bound to the sign-in button.</summary>
    public void SignIn()
    {
        if (!signInButton.Interactable) return;
        Root!.Observe(SignInAsync(userName.Text, password.Text));
    }

    private async Task SignInAsync(string name, string secret)
    {
        signInButton.Interactable = false;
        busyIndicator.Active = true;
        try
        {
            bool ok = await AccountExchange.SendAsync(http, log, () => paths.SignIn, ("name", name), ("password", secret));
            if (!ok)
            {
                userName.Text = "";
                password.Text = "";
                notification.Show(settings.Notifications.SignInRefused);
                return;
            }
            store.Set(SettingKeys.Account, name);
            store.Set(SettingKeys.Username, userName.Text);
            if (rememberMe.IsOn) await credentials.SetAsync(SettingKeys.Password, secret);
            else await credentials.DeleteAsync(SettingKeys.Password);
            log.Information("Signed in as " + name + ".");
        }
        finally
        {
            // Whatever happened above, the window is usable again.
            signInButton.Interactable = true;
            busyIndicator.Active = false;
        }
        if (settings.OpenSceneAfterSignIn) Root?.Screens.Open(settings.SceneAfterSignIn);
    }
}

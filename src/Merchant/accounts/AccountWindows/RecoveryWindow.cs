using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>The password-recovery window: checks the e-mail address, then sends the recover-password exchange.</summary>
public sealed class RecoveryWindow(IStoreHttpClient http, IAppLog log, StorePaths paths, AccountWindowSettings settings) : Component
{
    /// <summary>The e-mail field.</summary>
    public TextField email = null!;
    /// <summary>The send button.</summary>
    public Button recoverButton = null!;
    /// <summary>The busy indicator shown while the exchange is out.</summary>
    public Element busyIndicator = null!;
    /// <summary>Where notifications are shown.</summary>
    public NotificationPanel notification = null!;

    /// <inheritdoc />
    protected override void OnScreenOpen() => busyIndicator.Active = false;

    /// <summary>Checks the address and sends it; bound to the send button.</summary>
    public void Recover()
    {
        if (!recoverButton.Interactable) return;
        if (!AccountEmailRule.IsValid(email.Text))
        {
            notification.Show(settings.Notifications.InvalidEmail);
            return;
        }
        Root!.Observe(RecoverAsync(email.Text));
    }

    private async Task RecoverAsync(string address)
    {
        recoverButton.Interactable = false;
        busyIndicator.Active = true;
        bool ok;
        try
        {
            ok = await AccountExchange.SendAsync(http, log, () => paths.RecoverPassword, ("email", address));
        }
        finally
        {
            recoverButton.Interactable = true;
            busyIndicator.Active = false;
        }
        notification.Show(ok ? settings.Notifications.RecoverySent : settings.Notifications.RecoveryRefused);
    }
}

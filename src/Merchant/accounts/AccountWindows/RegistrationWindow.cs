using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>The registration window: checks the form, then sends the create-account exchange.</summary>
public sealed class RegistrationWindow(IStoreHttpClient http, IAppLog log, StorePaths paths, AccountWindowSettings settings) : Component
{
    /// <summary>The user-name field.</summary>
    public TextField userName = null!;
    /// <summary>The password field.</summary>
    public TextField password = null!;
    /// <summary>The password confirmation field.</summary>
    public TextField confirmPassword = null!;
    /// <summary>The e-mail field.</summary>
    public TextField email = null!;
    /// <summary>The terms-of-use switch.</summary>
    public Toggle termsOfUse = null!;
    /// <summary>The register button.</summary>
    public Button registerButton = null!;
    /// <summary>The busy indicator shown while the exchange is out.</summary>
    public Element busyIndicator = null!;
    /// <summary>Where notifications are shown.</summary>
    public NotificationPanel notification = null!;
    /// <summary>Called after an account was created (the screen goes back to sign-in).</summary>
    public Action? created;

    /// <inheritdoc />
    protected override void OnScreenOpen() => busyIndicator.Active = false;

    /// <summary>Checks the form and sends it; bound to the register button.</summary>
    public void Register()
    {
        if (!registerButton.Interactable) return;
        var n = settings.Notifications;
        var refusal =
            userName.Text.Length == 0 || password.Text.Length == 0 || confirmPassword.Text.Length == 0 || email.Text.Length == 0
                ? n.FieldsIncomplete
            : password.Text != confirmPassword.Text ? n.PasswordMismatch
            : !AccountEmailRule.IsValid(email.Text) ? n.InvalidEmail
            : !termsOfUse.IsOn ? n.TermsNotAccepted
            : null;
        if (refusal != null)
        {
            notification.Show(refusal);
            return;
        }
        Root!.Observe(RegisterAsync(userName.Text, password.Text, email.Text));
    }

    private async Task RegisterAsync(string name, string secret, string address)
    {
        registerButton.Interactable = false;
        busyIndicator.Active = true;
        bool ok;
        try
        {
            ok = await AccountExchange.SendAsync(http, log, () => paths.CreateAccount,
                ("name", name), ("password", secret), ("email", address));
        }
        finally
        {
            registerButton.Interactable = true;
            busyIndicator.Active = false;
        }
        if (!ok)
        {
            notification.Show(settings.Notifications.CreationRefused);
            return;
        }
        log.Information("Account created for " + name + ".");
        password.Text = "";
        confirmPassword.Text = "";
        notification.Show(settings.Notifications.AccountCreated);
        created?.Invoke();
    }
}

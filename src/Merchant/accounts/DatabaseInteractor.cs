using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Brindle;

/// <summary>
/// The "Login" screen's controller: a login group and a registration group, shown one at a time,
/// and the message panel that reports every outcome. The buttons check and send the string fields,
/// which the field handlers keep up to date with their fields.
/// </summary>
public sealed partial class DatabaseInteractor(IStoreHttpClient http, StorePaths paths, IDeviceServices device) : Component
{
    /// <summary>Registration user name, as last stored by <see cref="RSetUserName"/>.</summary>
    public string Ruser = "";

    /// <summary>Registration e-mail, as last stored by <see cref="RSetEmail"/>.</summary>
    public string Remail = "";

    /// <summary>Registration password, as last stored by <see cref="RSetPassword"/>.</summary>
    public string Rpassword = "";

    /// <summary>Registration password repeated, as last stored by <see cref="RSetRePassword"/>.</summary>
    public string RrePass = "";

    /// <summary>The registration user-name field.</summary>
    public TextField RuserText = null!;

    /// <summary>The registration e-mail field.</summary>
    public TextField RemailText = null!;

    /// <summary>The registration password field.</summary>
    public TextField RpasswordText = null!;

    /// <summary>The registration repeated-password field.</summary>
    public TextField RrePassText = null!;

    /// <summary>
    /// Login user name, shared by every instance and kept for the life of the process: a new visit
    /// to the screen shows an empty field but still logs in with the last name until the field changes.
    /// </summary>
    public static string Luser = "";

    /// <summary>Login password, as last stored by <see cref="LSetPassword"/>.</summary>
    public string Lpassword = "";

    /// <summary>The login user-name field.</summary>
    public TextField LuserText = null!;

    /// <summary>The login password field.</summary>
    public TextField LpasswordText = null!;

    /// <summary>The message panel.</summary>
    public Message _message = null!;

    /// <summary>Everything that makes up the login group; the first one tells whether the group shows.</summary>
    public List<Element> LoginThings = new();

    /// <summary>Everything that makes up the registration group; the first one tells whether the group shows.</summary>
    public List<Element> RegisterThings = new();

    /// <inheritdoc />
    protected override void OnScreenOpen() => Account.ResetValues();

    /// <summary>Hides the login group, then shows the registration group.</summary>
    public void FromLoginToRegister()
    {
        foreach (var e in LoginThings) e.Active = false;
        foreach (var e in RegisterThings) e.Active = true;
    }

    /// <summary>Shows the login group, then hides the registration group.</summary>
    public void FromRegisterToLogin()
    {
        foreach (var e in LoginThings) e.Active = true;
        foreach (var e in RegisterThings) e.Active = false;
    }

    /// <summary>Opens the store server's password-recovery page in the web browser.</summary>
    public void ForgotPassword() => device.OpenAddress(paths.RecoverPasswordPage.AbsoluteUri);

    /// <summary>Forgets the account and quits the app.</summary>
    public void QuitButton()
    {
        Account.ResetValues();
        device.Quit();
    }

    // Every message is given by showing the panel, then setting its text.
    private void ShowMessage(string text)
    {
        _message.Element.Active = true;
        _message.ChangeMessage(text);
    }

    /// <inheritdoc />
    protected override void OnCopied(CopyMap map)
    {
        LoginThings = LoginThings.Select(map.Remap).ToList();
        RegisterThings = RegisterThings.Select(map.Remap).ToList();
    }
}

namespace Tallora.Merchant.Shell.Platform;

/// <summary>The stored-settings keys the app uses.</summary>
public static class SettingKeys
{
    /// <summary>The login name of the merchant who signed in last, as typed in the sign-in window.</summary>
    public const string Username = "username";

    /// <summary>The login name sent in the last successful sign-in exchange.</summary>
    public const string Account = "Account";

    /// <summary>
    /// The UI scale in percent ("75" to "200"; absent: 100), which multiplies every size on top of the
    /// monitor's; Ctrl+= and Ctrl+- step it, Ctrl+0 resets it.
    /// </summary>
    public const string Scale = "App:Scale";

    /// <summary>The protected-credential name of the remembered password.</summary>
    public const string Password = "password";
}

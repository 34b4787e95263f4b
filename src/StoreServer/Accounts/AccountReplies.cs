namespace Tallora.StoreServer.Accounts;

/// <summary>Reply texts of the account exchanges. The "Login" screen shows them as they are and logs in only on <see cref="LoggedIn"/>.</summary>
internal static class AccountReplies
{
    /// <summary>The one text that logs the "Login" screen in.</summary>
    public const string LoggedIn = "Successfully logged in! \n Loading...";

    /// <summary>The sign-out's one answer, whether a session was ended or none was there.</summary>
    public const string SignedOut = "Signed out.";

    /// <summary>Wrong name or password; the same text for both so names cannot be probed.</summary>
    public const string WrongCredentials = "Wrong user name or password.";

    /// <summary>The account awaits activation.</summary>
    public const string Inactive = "This account is not activated yet. Please open the activation link sent to your e-mail.";

    /// <summary>The per-name limit of failed tries is reached.</summary>
    public const string Throttled = "Too many failed sign-ins for this user name. Please try again later.";

    /// <summary>Registration done.</summary>
    public const string Registered = "Account created! You can log in now.";

    /// <summary>Registration done, activation pending.</summary>
    public const string RegisteredInactive = "Account created! Please open the activation link sent to your e-mail, then log in.";

    /// <summary>The name is taken; the "Login" screen keeps its registration form on "in use".</summary>
    public const string NameInUse = "This user name is already in use.";

    /// <summary>The name breaks the user-name rules.</summary>
    public const string InvalidName = "Invalid user name: use 1 to 32 characters, without \"|\" or \";\" and without a blank at either end.";

    /// <summary>The address cannot be mailed to.</summary>
    public const string InvalidEmail = "Invalid e-mail address.";

    /// <summary>An empty password was sent.</summary>
    public const string EmptyPassword = "The password must not be empty.";

    /// <summary>The password change is done.</summary>
    public const string PasswordChanged = "Password changed.";

    /// <summary>The package's success reply; any reply containing it counts as success.</summary>
    public const string PackageTrue = "true";

    /// <summary>The package's refusal reply.</summary>
    public const string PackageFalse = "false";
}

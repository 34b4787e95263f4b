namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>The account windows' notifications; the values are the windows' settings and are shown as they stand.</summary>
public sealed record AccountNotifications
{
    /// <summary>A refused sign-in.</summary>
    public Notice SignInRefused { get; init; } = new("Login Failed", "Username or password wrong! You may need to activate your account!");
    /// <summary>A registration field left empty.</summary>
    public Notice FieldsIncomplete { get; init; } = new("Error", "You need to complete all fields!");
    /// <summary>Password and confirmation differ.</summary>
    public Notice PasswordMismatch { get; init; } = new("Error", "Password does not match confirm password!");
    /// <summary>An e-mail address refused, in registration or recovery.</summary>
    public Notice InvalidEmail { get; init; } = new("Error", "Please enter a valid email!");
    /// <summary>Terms of use not accepted.</summary>
    public Notice TermsNotAccepted { get; init; } = new("Error", "You need to accept the terms of use!");
    /// <summary>Account creation refused.</summary>
    public Notice CreationRefused { get; init; } = new("Error", "Username already exists!");
    /// <summary>Account created.</summary>
    public Notice AccountCreated { get; init; } = new("Account Created", "Your account was created and an activation link was sent to your email!");
    /// <summary>Recovery refused.</summary>
    public Notice RecoveryRefused { get; init; } = new("Error", "No corresponding account found!");
    /// <summary>Recovery mail sent.</summary>
    public Notice RecoverySent { get; init; } = new("Password Recovered", "Your password has beed send to your email address. You may login now.");
}

namespace Tallora.StoreServer.Accounts;

/// <summary>How a sign-in ended.</summary>
internal enum SignInOutcome
{
    /// <summary>Name and password match an active account.</summary>
    Success,

    /// <summary>No such account, or the password does not match.</summary>
    WrongCredentials,

    /// <summary>The password matches but the account awaits activation; a new activation link was mailed.</summary>
    Inactive,

    /// <summary>Too many failed tries for this name; the password was not checked.</summary>
    Throttled,
}

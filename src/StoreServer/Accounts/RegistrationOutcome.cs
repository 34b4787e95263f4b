namespace Tallora.StoreServer.Accounts;

/// <summary>How a registration ended.</summary>
internal enum RegistrationOutcome
{
    /// <summary>The account exists and can sign in.</summary>
    Created,

    /// <summary>The account exists and awaits its mailed activation link.</summary>
    CreatedInactive,

    /// <summary>Another account has this name.</summary>
    NameInUse,

    /// <summary>The name breaks the user-name rules.</summary>
    InvalidName,

    /// <summary>The e-mail address cannot be mailed to.</summary>
    InvalidEmail,

    /// <summary>The password is empty.</summary>
    EmptyPassword,
}

namespace Tallora.StoreServer.Accounts;

/// <summary>What a mailed one-time link is for, and how long it stays valid.</summary>
internal static class TokenPurpose
{
    /// <summary>Choosing a new password.</summary>
    public const string Reset = "reset";

    /// <summary>Activating a new account.</summary>
    public const string Activate = "activate";

    /// <summary>Lifetime of a reset link.</summary>
    public static readonly TimeSpan ResetLifetime = TimeSpan.FromHours(1);

    /// <summary>Lifetime of an activation link.</summary>
    public static readonly TimeSpan ActivateLifetime = TimeSpan.FromDays(7);
}

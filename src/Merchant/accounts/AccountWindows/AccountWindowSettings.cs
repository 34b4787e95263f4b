namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>
/// The account windows' own settings (section "AccountWindows" of the configuration): which screen
/// follows a sign-in, whether it opens, and whether sign-in is skipped.
/// </summary>
public sealed record AccountWindowSettings
{
    /// <summary>The configuration section these settings are read from.</summary>
    public const string Section = "AccountWindows";

    /// <summary>The screen opened after a successful sign-in.</summary>
    public string SceneAfterSignIn { get; init; } = "Loading";

    /// <summary>Whether a successful sign-in opens <see cref="SceneAfterSignIn"/>.</summary>
    public bool OpenSceneAfterSignIn { get; init; } = true;

    /// <summary>When on, the sign-in screen opens <see cref="SceneAfterSignIn"/> at once.</summary>
    public bool SkipSignIn { get; init; }

    /// <summary>The titles and texts of the notifications.</summary>
    public AccountNotifications Notifications { get; init; } = new();
}

namespace Tallora.Merchant.Shell.Platform;

/// <summary>The platform services the screens' controllers are given.</summary>
/// <param name="Settings">Stored settings.</param>
/// <param name="Credentials">Protected credential storage.</param>
/// <param name="Log">The log.</param>
/// <param name="Http">The HTTP client of the merchant's session: the account windows, "Main" and the merchant screens.</param>
/// <param name="RosterHttp">
/// The HTTP client of the roster's session: the "Login" screen and the character roster. It has a
/// cookie jar of its own, so that a "Login" sign-in does not end the merchant's session.
/// </param>
/// <param name="Device">Browser, quit, clock and random numbers.</param>
/// <param name="Paths">The store server, character service and deletion addresses.</param>
public sealed record AppServices(
    ISettingsStore Settings,
    ICredentialStore Credentials,
    IAppLog Log,
    IStoreHttpClient Http,
    IStoreHttpClient RosterHttp,
    IDeviceServices Device,
    StorePaths Paths)
{
    /// <summary>The store server behind <see cref="Paths"/>, for screens that say whether it can be reached; null in tests that bring their own.</summary>
    public IStoreServer? StoreServer { get; init; }

    /// <summary>The window's notices: the outcomes the merchant is told of, drawn over every screen.</summary>
    public NoticeBoard Notices { get; init; } = new();

    /// <summary>The data directory's full path, shown in "About"; null in tests that bring their own services.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The log file's full path, shown in "About"; null when the log goes to standard error only.</summary>
    public string? LogFile { get; init; }
}

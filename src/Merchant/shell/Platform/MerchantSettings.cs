namespace Tallora.Merchant.Shell.Platform;

/// <summary>The deployment settings that the shell needs, read from the layered configuration.</summary>
/// <param name="Store">The three address settings.</param>
/// <param name="DataDirectory">Full path of the app's data directory (App:DataDirectory, --data-dir).</param>
/// <param name="Headless">Whether the app runs without a window (--headless).</param>
/// <param name="ScriptPath">The script to run (--script FILE), or null.</param>
public sealed record MerchantSettings(StoreAddresses Store, string DataDirectory, bool Headless, string? ScriptPath)
{
    /// <summary>
    /// The session bus of the desktop secret store (DBUS_SESSION_BUS_ADDRESS of the environment the
    /// configuration was read from), or null when there is none.
    /// </summary>
    public string? SessionBusAddress { get; init; }

    /// <summary>Configuration key of <see cref="DataDirectory"/>.</summary>
    public const string DataDirectoryKey = "App:DataDirectory";

    /// <summary>Configuration key of <see cref="Headless"/>.</summary>
    public const string HeadlessKey = "App:Headless";

    /// <summary>Configuration key of <see cref="ScriptPath"/>.</summary>
    public const string ScriptKey = "App:Script";

    /// <summary>
    /// Reads the settings; a missing data directory becomes the user's data folder, found through
    /// <paramref name="environment"/> (XDG_DATA_HOME, HOME).
    /// </summary>
    public static MerchantSettings From(Microsoft.Extensions.Configuration.IConfiguration configuration, Func<string, string?> environment)
    {
        var dataDirectory = configuration[DataDirectoryKey];
        if (string.IsNullOrWhiteSpace(dataDirectory))
        {
            dataDirectory = Platform.DataDirectory.Default(environment);
        }

        var script = configuration[ScriptKey];
        return new MerchantSettings(
            StoreAddresses.From(configuration),
            Path.GetFullPath(dataDirectory),
            bool.TryParse(configuration[HeadlessKey], out var headless) && headless,
            string.IsNullOrWhiteSpace(script) ? null : script)
        {
            SessionBusAddress = environment("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } bus ? bus : null,
        };
    }
}

namespace Tallora.Merchant.Profile;

/// <summary>The profile screen's configuration, section "Profile".</summary>
public sealed class ProfileSettings
{
    /// <summary>The configuration section.</summary>
    public const string Section = "Profile";

    /// <summary>Entries the country dropdown holds before the country names (a prompt, a favourite country…).</summary>
    public List<string> CountryEntries { get; set; } = new();
}

using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Catalogue;

/// <summary>The merchant's product table: the stored user name followed by "_Items".</summary>
public static class CatalogueTable
{
    /// <summary>What follows the user name in the table's name.</summary>
    public const string Suffix = "_Items";

    /// <summary>The table of the merchant named in stored settings (a missing name reads as empty).</summary>
    public static string Of(ISettingsStore settings) => (settings.Get(SettingKeys.Username) ?? "") + Suffix;
}

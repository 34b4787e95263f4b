using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Qr;

/// <summary>
/// The address of one product on the merchant's shop page: the store server's
/// "Tallora/shop.html?table_name=" + user name + "_Items&amp;product_name=" + product name, each name
/// percent-encoded over its UTF-8 bytes.
/// </summary>
public static class ShopLink
{
    /// <summary>The link for <paramref name="userName"/>'s product <paramref name="productName"/>.</summary>
    public static string For(StorePaths paths, string userName, string productName) =>
        paths.ShopPagePrefix + Escape(userName) + "_Items&product_name=" + Escape(productName);

    /// <summary>
    /// A query value as UTF-8 bytes in %XX form; only ASCII letters, digits and "-", ".", "_", "~"
    /// stay as they are, so that a blank, "&amp;" or "#" in a name cannot end or split the value.
    /// </summary>
    public static string Escape(string value) => Uri.EscapeDataString(value);
}

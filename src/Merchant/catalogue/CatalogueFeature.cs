using Tallora.Merchant.Qr;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Catalogue;

/// <summary>The product catalogue: the product screen, reached from its tile on "Main".</summary>
public sealed class CatalogueFeature : IMerchantFeature
{
    /// <inheritdoc />
    public void Register(FeatureRegistry registry)
    {
        var services = registry.Services;
        var qr = QrSettings.From(registry.Configuration, services.Log);
        registry.Screen(ScreenNames.Products, () => ProductScreen.Build(services, DeletionAddress(services.Paths),
            root => ShopQrLayout.Add(root, services, qr.DataDirectory, qr.DarkColor, qr.LightColor)));
        registry.Tile(new HubTile("ProductsButton", "Products", "Upload, list and remove your products.", HubIcon.Catalogue)
        {
            Screen = ScreenNames.Products,
        });
    }

    /// <summary>
    /// The deletion endpoint: "delete_product.php" under the product-deletion address, or the
    /// built-in placeholder while that address is not configured.
    /// </summary>
    public static string DeletionAddress(StorePaths paths) =>
        paths.ProductDeletion is null ? DeleteProduct.PlaceholderUrl : paths.DeleteProduct.ToString();
}

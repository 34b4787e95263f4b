using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// Deletes a product from the merchant's table on the server and, once the exchange has
/// succeeded, removes every row of that name from the list. The deletion endpoint has an address
/// of its own, <see cref="deleteProductUrl"/>.
/// </summary>
public sealed class DeleteProduct(ISettingsStore settings, IStoreHttpClient http, IAppLog log) : Component
{
    /// <summary>
    /// The built-in deletion address: a placeholder host that never resolves (".invalid" is
    /// reserved for that), so that nothing is sent anywhere real until the screen's
    /// configuration gives the real address.
    /// </summary>
    public const string PlaceholderUrl = "http://product-deletion.invalid/delete_product.php";

    /// <summary>The name of the product last asked to be deleted.</summary>
    public string productName = "";
    /// <summary>The full address of the deletion endpoint.</summary>
    public string deleteProductUrl = PlaceholderUrl;
    /// <summary>The list whose rows are scanned.</summary>
    public ListContainer _PO = null!;

    /// <summary>Deletes the product named by <paramref name="target"/>'s text; returns at once.</summary>
    public void Delete_Product(Label target)
    {
        productName = target.Text;
        Root!.Observe(DeleteProductFromTable());
    }

    /// <summary>
    /// Sends the deletion of <see cref="productName"/> as it is now. The task keeps that name for
    /// the reply too: a later deletion started before this reply arrives changes the field, and
    /// must not change which rows this one removes.
    /// </summary>
    public async Task DeleteProductFromTable()
    {
        var name = productName;
        if (!Uri.TryCreate(deleteProductUrl, UriKind.Absolute, out var address))
        {
            log.Error("Error: the deletion address \"" + deleteProductUrl + "\" is not an absolute address.");
            return;
        }
        var form = new List<KeyValuePair<string, string>>
        {
            new("table_name", CatalogueTable.Of(settings)),
            new("name", name),
        };
        var outcome = await CatalogueExchange.PostAsync(http, address, form, ReplyLimit.Message);
        if (!outcome.Succeeded)
        {
            log.Error("Error: " + outcome.Error);
            return;
        }
        log.Information("Response: " + outcome.Text);
        // The reply is not read: the rows go whenever the exchange succeeds.
        ItemAddingManager.RemoveRowsNamed(_PO, name);
    }
}

using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// Deletes a product from the merchant's table on the server and, once the exchange has
/// succeeded, removes every row of that name from the list. The deletion endpoint has an address
/// of its own, <see cref="deleteProductUrl"/>. The outcome goes to the log and to a notice. A row's
/// "Delete" asks first (<see cref="DeleteConfirmation"/>) and then calls <see cref="Delete_Product(ProductRow)"/>,
/// which keeps that row's "Delete" inactive and busy while the deletion is out.
/// </summary>
public sealed class DeleteProduct(ISettingsStore settings, IStoreHttpClient http, IAppLog log, INotices? notices = null) : Component
{
    private readonly INotices _notices = notices ?? new NoticeBoard();

    /// <summary>The notice of a deletion that went through.</summary>
    public static string DeletedNotice(string name) => "\u201c" + name + "\u201d was deleted.";

    /// <summary>The notice of a deletion that failed, with the reason.</summary>
    public static string DeleteFailedNotice(string name, string error) => "\u201c" + name + "\u201d was not deleted: " + error;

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
    public ProductList _PO = null!;

    /// <summary>Deletes the product named by <paramref name="target"/>'s text; returns at once.</summary>
    public void Delete_Product(Label target) => Delete_Product(target, null);

    /// <summary>
    /// Deletes the product named by <paramref name="target"/>'s text, with <paramref name="control"/>
    /// (the row's "Delete") inactive and busy until the reply; nothing is sent while it already is.
    /// </summary>
    public void Delete_Product(Label target, Button? control)
    {
        var busy = BusyMark.For(control);
        if (!busy.TryBegin()) return;
        productName = target.Text;
        Root!.Observe(WhileBusy(busy, DeleteProductFromTable()));
    }

    private static async Task WhileBusy(BusyMark busy, Task deletion)
    {
        try
        {
            await deletion;
        }
        finally
        {
            busy.End();
        }
    }

    /// <summary>
    /// Deletes the product of <paramref name="row"/>, whose "Delete" is inactive and busy until the
    /// reply, wherever the list has scrolled it; nothing is sent while its deletion is already out.
    /// </summary>
    public void Delete_Product(ProductRow row)
    {
        if (row.Deleting) return;
        row.Deleting = true;
        _PO?.Touch();
        productName = row.Name;
        Root!.Observe(WhileDeleting(row, DeleteProductFromTable()));
    }

    private async Task WhileDeleting(ProductRow row, Task deletion)
    {
        try
        {
            await deletion;
        }
        finally
        {
            row.Deleting = false;
            _PO?.Touch();
        }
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
            var problem = "the deletion address \"" + deleteProductUrl + "\" is not an absolute address.";
            log.Error("Error: " + problem);
            _notices.Failed(DeleteFailedNotice(name, problem));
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
            _notices.Failed(DeleteFailedNotice(name, outcome.Error));
            return;
        }
        log.Information("Response: " + outcome.Text);
        _notices.Succeeded(DeletedNotice(name));
        // The reply is not read: the rows go whenever the exchange succeeds.
        _PO.RemoveNamed(name);
    }
}

using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// The row's controls that act beyond the row: deletion on the server and the QR code, both
/// with the row's own name label. It sits in the row template, so each copy acts on its own row.
/// </summary>
public sealed class ProductRowActions : Component
{
    /// <summary>The row's name label.</summary>
    public Label NameTX = null!;
    /// <summary>The screen's deletion controller.</summary>
    public DeleteProduct Deleter = null!;
    /// <summary>Opens the QR code of a product named by a label; null hides nothing and does nothing.</summary>
    public Action<Label>? OpenQr;

    /// <summary>Deletes this row's product on the server.</summary>
    public void Delete() => Deleter.Delete_Product(NameTX);

    /// <summary>Opens this row's product's QR code.</summary>
    public void ShowQr() => OpenQr?.Invoke(NameTX);
}

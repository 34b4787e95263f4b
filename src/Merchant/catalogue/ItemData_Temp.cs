using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// One product row on screen: name, price and stock labels, showing a <see cref="ProductRow"/> of
/// the list. It copies its values back into the screen's edit fields and removes its row. A row is
/// known by the exact text of its name label. As the list scrolls, the element shows other rows.
/// </summary>
public sealed class ItemData_Temp : Component
{
    /// <summary>The product name, exactly as entered or loaded.</summary>
    public Label NameTX = null!;
    /// <summary>The price, exactly as entered or loaded.</summary>
    public Label PriceTX = null!;
    /// <summary>The stock, in parentheses: "(" + stock + ")".</summary>
    public Label StockTX = null!;
    /// <summary>The screen's name edit field, which <see cref="GetData"/> fills.</summary>
    public TextField Name_ = null!;
    /// <summary>The screen's price edit field.</summary>
    public TextField Price_ = null!;
    /// <summary>The screen's stock edit field.</summary>
    public TextField Stock_ = null!;
    /// <summary>The row's "Delete", busy while its product's deletion is out; none in a row without one.</summary>
    public Button? DeleteControl;

    private ProductList? _list;

    /// <summary>The row shown, or null in the template.</summary>
    public ProductRow? Row { get; private set; }

    /// <summary>Copies this row into the edit fields; the parentheses around the stock are taken off.</summary>
    public void GetData()
    {
        Name_.Text = NameTX.Text;
        Price_.Text = PriceTX.Text;
        Stock_.Text = StockFromLabel(StockTX.Text);
    }

    /// <summary>Removes this row from its list.</summary>
    public void RemoveItem_()
    {
        if (Row is { } row) _list?.Remove(row);
    }

    /// <summary>Shows <paramref name="row"/> of <paramref name="list"/>.</summary>
    public void Show(ProductRow row, ProductList list)
    {
        Row = row;
        _list = list;
        NameTX.Text = row.Name;
        PriceTX.Text = row.Price;
        StockTX.Text = row.StockShown;
        // Rows are found by their product's name in element paths too (scripts, dumps).
        var name = ElementNameFor(row.Name);
        if (Element.Name != name) Element.Name = name;
        if (DeleteControl != null)
        {
            var busy = BusyMark.For(DeleteControl);
            if (row.Deleting != busy.IsBusy)
            {
                if (row.Deleting) busy.TryBegin();
                else busy.End();
            }
        }
    }

    /// <summary>
    /// The row's element name for a product name: blanks and "/" become "_", so that the name
    /// stays one word of a "/"-joined path.
    /// </summary>
    public static string ElementNameFor(string productName) =>
        productName.Replace(' ', '_').Replace('/', '_');

    /// <summary>
    /// The stock inside a shown stock text: every "(" at the start and at the end goes, then every
    /// ")" at the start and at the end of what is left.
    /// </summary>
    public static string StockFromLabel(string shown) => shown.Trim('(').Trim(')');
}

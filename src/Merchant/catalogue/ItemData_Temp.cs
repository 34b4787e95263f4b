using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// One product row: name, price and stock labels. It copies its values back into the screen's edit
/// fields and removes itself. A row is known by the exact text of its name label.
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

    /// <summary>Copies this row into the edit fields; the parentheses around the stock are taken off.</summary>
    public void GetData()
    {
        Name_.Text = NameTX.Text;
        Price_.Text = PriceTX.Text;
        Stock_.Text = StockFromLabel(StockTX.Text);
    }

    /// <summary>Removes this row from its list, after the current frame.</summary>
    public void RemoveItem_() => Element.Destroy();

    /// <summary>Fills the three labels; the stock is shown as "(" + stock + ")".</summary>
    public void Fill(string name, string price, string stock)
    {
        NameTX.Text = name;
        PriceTX.Text = price;
        StockTX.Text = "(" + stock + ")";
        // Rows are found by their product's name in element paths too (scripts, dumps).
        Element.Name = ElementNameFor(name);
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

using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// Adds the product in the screen's three edit fields as a row at the end of the list, replacing
/// every row that carries the same name. Rows live on screen only: nothing is sent from here.
/// </summary>
public sealed class ItemAddingManager : Component
{
    /// <summary>The product name being entered.</summary>
    public TextField _NameEdit = null!;
    /// <summary>The price being entered.</summary>
    public TextField _PriceEdit = null!;
    /// <summary>The stock being entered.</summary>
    public TextField _StockEdit = null!;
    /// <summary>The row template, which every row on screen is a copy of. It lives outside the list, hidden.</summary>
    public ItemData_Temp _temp = null!;
    /// <summary>The list whose rows, in order, are the rows as listed on screen.</summary>
    public ProductList _PO = null!;

    /// <summary>Adds the product in the edit fields as the last row; rows of the same name go.</summary>
    public void ADD_Item() => Add(_NameEdit.Text, _PriceEdit.Text, _StockEdit.Text);

    /// <summary>Adds a product as the last row; rows of the same name go.</summary>
    public void Add(string name, string price, string stock)
    {
        _PO.RemoveNamed(name);
        _PO.Append(name, price, stock);
    }
}

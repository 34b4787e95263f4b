using System.Numerics;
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
    /// <summary>The row template; every new row is a copy of it. It lives outside the list, hidden.</summary>
    public ItemData_Temp _temp = null!;
    /// <summary>The list whose children, in order, are the rows as listed on screen.</summary>
    public ListContainer _PO = null!;
    /// <summary>The filter box's view of the list, or null when the screen has none.</summary>
    public ProductFilter? Filter;

    /// <summary>Adds the product in the edit fields as the last row; rows of the same name go.</summary>
    public void ADD_Item() => Add(_NameEdit.Text, _PriceEdit.Text, _StockEdit.Text);

    /// <summary>Adds a product as the last row; rows of the same name go.</summary>
    public void Add(string name, string price, string stock)
    {
        RemoveRowsNamed(_PO, name);
        var row = NewRow();
        row.Fill(name, price, stock);
        Show(row);
    }

    /// <summary>Appends a copy of the template to the list, at scale 1, still hidden.</summary>
    public ItemData_Temp NewRow()
    {
        var copy = Element.Copy(_temp.Element, _PO.Element);
        copy.Scale = Vector3.One;
        return copy.Require<ItemData_Temp>();
    }

    /// <summary>Makes a new row visible, as far as the filter box lets it be seen.</summary>
    public void Show(ItemData_Temp row)
    {
        row.Element.Active = true;
        Filter?.Admit(row);
    }

    /// <summary>
    /// Removes every row of <paramref name="list"/> whose name label reads exactly <paramref name="name"/>.
    /// The removals take effect after the frame, so the scan sees every row.
    /// </summary>
    public static void RemoveRowsNamed(ListContainer list, string name)
    {
        var rows = list.Element.Children;
        // From the end: a list no longer on screen loses its rows at once, and the scan goes on unharmed.
        for (int i = rows.Count - 1; i >= 0; i--)
            if (rows[i].Get<ItemData_Temp>() is { } row && string.Equals(row.NameTX.Text, name, StringComparison.Ordinal))
                rows[i].Destroy();
    }
}

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// One product of the list, as its row shows it. A row is known by the exact text of its name; it
/// is shown in an element only while it is in view (<see cref="ItemData_Temp"/>).
/// </summary>
public sealed class ProductRow(string name, string price, string stock)
{
    private string? _stockShown;

    /// <summary>The product name, exactly as entered or loaded.</summary>
    public string Name { get; } = name;

    /// <summary>The price, exactly as entered or loaded.</summary>
    public string Price { get; } = price;

    /// <summary>The stock, exactly as entered or loaded.</summary>
    public string Stock { get; } = stock;

    /// <summary>The stock as shown: "(" + stock + ")", made the first time the row is in view.</summary>
    public string StockShown => _stockShown ??= ShowStock(Stock);

    /// <summary>Whether a deletion of this row's product is out (its "Delete" is busy meanwhile).</summary>
    public bool Deleting { get; internal set; }

    /// <summary>The shown stock of a stock value.</summary>
    public static string ShowStock(string stock) => "(" + stock + ")";
}

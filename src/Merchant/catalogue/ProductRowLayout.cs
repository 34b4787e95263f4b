using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Catalogue;

/// <summary>Lays out the product row template: name, price and stock, and the row's controls.</summary>
public static class ProductRowLayout
{
    /// <summary>Height of one row.</summary>
    public const float Height = 48;

    /// <summary>Where the columns start, shared with the list's headings.</summary>
    public const float NameX = 12, PriceX = 290, StockX = 400, ControlsX = 504;

    /// <summary>
    /// Builds the hidden template under <paramref name="parent"/>. Every copy's controls act on that
    /// copy and the row it shows: the toolkit points listeners that reach the template's pieces at the copy's.
    /// </summary>
    public static ItemData_Temp Build(Element parent, float width, ProductEntry entry, DeleteConfirmation deletion, Action<Label>? openQr)
    {
        var e = parent.AddChild("Row").Place(0, 0, width, Height);
        e.Add(new Panel { Color = Theme.Surface, Border = Theme.Border, BlocksPointer = false });
        var item = e.Add(new ItemData_Temp
        {
            NameTX = e.Text("NameTX", NameX, 0, PriceX - NameX - 12, Height, "", Theme.FontBody),
            PriceTX = e.Text("PriceTX", PriceX, 0, StockX - PriceX - 12, Height, "", Theme.FontBody),
            StockTX = e.Text("StockTX", StockX, 0, ControlsX - StockX - 12, Height, "", Theme.FontBody, color: Theme.MutedText),
            Name_ = entry.Name, Price_ = entry.Price, Stock_ = entry.Stock,
        });
        float x = ControlsX;
        x = Control(e, "EditButton", x, 48, "Edit", Theme.Primary, item.GetData, out _);
        x = Control(e, "RemoveButton", x, 72, "Remove", Theme.Primary, item.RemoveItem_, out _);
        // "Delete" asks first; the question's "Delete" sends, and this button shows the deletion busy until the reply.
        x = Control(e, "DeleteButton", x, 64, "Delete", Theme.Error, () =>
        {
            if (item.Row is { } row) deletion.Ask(row);
        }, out var delete);
        item.DeleteControl = delete;
        // The row's own name label goes to the QR code, as the deletion does.
        if (openQr != null) Control(e, "QrButton", x, 44, "QR", Theme.Primary, () => openQr(item.NameTX), out _);
        // In a narrower (or wider) list the price, the stock and the controls keep their widths at the
        // row's right end, so a price or stock is never cut short; the name takes what is left.
        foreach (var part in e.Children)
        {
            if (part == item.NameTX.Element) part.HoldMarginsX();
            else part.HoldRight();
        }
        e.Active = false;
        return item;
    }

    // The caption is a label on the button's own element rather than on a child: a row is fewer
    // elements, and copying one is that much cheaper.
    private static float Control(Element row, string name, float x, float w, string caption, Color color, Action onClick, out Button button)
    {
        var e = row.AddChild(name).Place(x, 8, w, 32);
        button = e.Add(new Button { Normal = Theme.Background, Hover = Theme.Field, Pressed = Theme.Border });
        e.Add(new Label { Text = caption, FontSize = Theme.FontSmall, Alignment = TextAlignment.Center, Color = color });
        button.OnClick.AddListener(onClick);
        return x + w + 6;
    }
}

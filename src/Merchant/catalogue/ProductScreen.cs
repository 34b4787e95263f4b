using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// The product screen: the entry card (name, price, stock; upload, add to list, load) on the left,
/// the merchant's products as a scrolling, filterable list of rows on the right.
/// </summary>
public static class ProductScreen
{
    private const float ListCardX = 424, CardY = 112, CardHeight = 624, ListCardWidth = 824;

    // The list's card, where it comes under the entry card in a narrow window: a view of some rows.
    private const float MinListHeight = 360;

    /// <summary>
    /// Builds the screen; <paramref name="deleteProductUrl"/> is the deletion endpoint's full address.
    /// <paramref name="addQrPanel"/> adds the QR code's window over the screen and returns how to open
    /// it for a product's name label; without it, rows have no QR control.
    /// </summary>
    public static Element Build(AppServices services, string deleteProductUrl, Func<Element, Action<Label>>? addQrPanel = null)
    {
        var root = NewScreen(ScreenNames.Products);
        root.Header("Products");

        var entryCard = root.Card("Entry", 32, CardY, 368, CardHeight);
        entryCard.Text("MerchantCaption", 32, 20, 304, 24, "Merchant", Theme.FontSmall, color: Theme.MutedText);
        var tableName = entryCard.Text("tableNameInput", 32, 44, 304, 32, "", Theme.FontBody);
        var entry = new ProductEntry(
            entryCard.LabelledField("nameInput", 32, 92, 304, "Name", "Product name"),
            entryCard.LabelledField("priceInput", 32, 172, 304, "Price", "12.50"),
            entryCard.LabelledField("stockInput", 32, 252, 304, "Stock", "40"));
        var upload = entryCard.Button("createButton", 32, 344, 304, 52, "Upload");
        var addToList = entryCard.Button("AddButton", 32, 408, 304, 52, "Add to list");
        entryCard.AddChild("Divider").Place(32, 480, 304, 1).Add(new Panel { Color = Theme.Border, CornerRadius = 0 });
        var load = entryCard.Button("loadButton", 32, 500, 304, 52, "Load products");
        var response = entryCard.Text("responseText", 32, 560, 304, 56, "", Theme.FontSmall, color: Theme.Error, wrap: true);

        var listCard = root.Card("Catalogue", ListCardX, CardY, ListCardWidth, CardHeight);
        listCard.Text("Title", 24, 16, 400, 44, "Your products", Theme.FontTitle, color: Theme.Primary);
        var filterBox = listCard.Field("filterInput", 464, 16, 336, 44, "Filter by name");
        filterBox.Element.HoldRight();
        float rowsX = 12, rowsWidth = ListCardWidth - 48;
        Heading(listCard, "NameHeading", rowsX + 4 + ProductRowLayout.NameX, "Name", atRight: false);
        Heading(listCard, "PriceHeading", rowsX + 4 + ProductRowLayout.PriceX, "Price");
        Heading(listCard, "StockHeading", rowsX + 4 + ProductRowLayout.StockX, "Stock");
        var rowsElement = listCard.AddChild("Rows").Place(rowsX, 104, rowsWidth, CardHeight - 104 - 12).HoldMarginsX().HoldMarginsY();
        var view = rowsElement.Add(new VirtualList { Spacing = 6, Padding = 4 });
        var rows = rowsElement.Add(new ProductList { View = view });
        view.Source = rows;
        listCard.AddChild("ScrollBar").Place(rowsX + rowsWidth + 8, 104, 10, CardHeight - 104 - 12).HoldRight().HoldMarginsY()
            .Add(new ScrollBar { List = view });
        root.Add(new PageKeys { List = view });

        var deleter = root.Add(new DeleteProduct(services.Settings, services.Http, services.Log, services.Notices)
        {
            deleteProductUrl = deleteProductUrl, _PO = rows,
        });
        root.WayBack("Back", "‹ Back to Main", () => root.Root!.Screens.Open(ScreenNames.Main));
        // Enter in the name, price or stock presses "Upload".
        entryCard.Add(new FocusScope()).OnSubmit.AddListener(upload.Press);
        // Last, so that the QR window and the deletion's question lie over everything else.
        var openQr = addQrPanel?.Invoke(root);
        var deletion = DeleteDialogLayout.Add(root, deleter);
        // The template lives beside the list, hidden; the list copies it for the rows in view.
        var template = ProductRowLayout.Build(listCard, rowsWidth - 8, entry, deletion, openQr);
        view.Template = template.Element;
        root.Add(new ProductFilter { filterInput = filterBox, _PO = rows });
        var adder = root.Add(new ItemAddingManager
        {
            _NameEdit = entry.Name, _PriceEdit = entry.Price, _StockEdit = entry.Stock,
            _temp = template, _PO = rows,
        });
        addToList.OnClick.AddListener(adder.ADD_Item);
        root.Add(new ProductManager(services.Settings, services.Http, services.Log, services.Paths, services.Notices)
        {
            tableNameInput = tableName, nameInput = entry.Name, priceInput = entry.Price, stockInput = entry.Stock,
            createButton = upload, ItemManager = adder,
        });
        root.Add(new DataLoader(services.Settings, services.Http, services.Log, services.Paths)
        {
            ItemManager = adder, loadButton = load, responseText = response,
        });
        // Side by side where the window holds both, the entry card above the list where it does not; both
        // as tall as the window leaves them (the list shows more rows in a taller one), the entry card
        // never lower than its fields. PageUp and PageDown in a field page the list, not the body.
        entryCard.Add(new LayoutItem { Grow = 1, MinHeight = CardHeight });
        listCard.Add(new LayoutItem { Grow = 1, MinHeight = MinListHeight });
        root.CardBody(pageKeys: false, entryCard, listCard);
        return root;
    }

    // The price's and the stock's headings stay over their columns, which keep to the rows' right end.
    private static void Heading(Element card, string name, float x, string text, bool atRight = true)
    {
        var heading = card.Text(name, x, 68, 120, 32, text, Theme.FontSmall, color: Theme.MutedText).Element;
        if (atRight) heading.HoldRight();
    }
}

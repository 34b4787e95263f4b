using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// Loads the merchant's catalogue from the store server and appends one row per product. A load
/// starts when the screen opens and again at each press of the load button; rows already listed
/// stay, so a second load lists every product again. While a load is out, the load button is
/// inactive and shows it is busy.
/// </summary>
public sealed class DataLoader(ISettingsStore settings, IStoreHttpClient http, IAppLog log, StorePaths paths) : Component
{
    /// <summary>Supplies the row template and the list.</summary>
    public ItemAddingManager ItemManager = null!;
    /// <summary>Starts a load.</summary>
    public Button loadButton = null!;
    /// <summary>Shows "Error: " and the error text after a failed load; written only then.</summary>
    public Label responseText = null!;

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        OnLoadButtonClick();
        loadButton.OnClick.AddListener(OnLoadButtonClick);
    }

    /// <summary>Starts a load of the signed-in merchant's table; returns at once. Nothing is sent while a load is out.</summary>
    public void OnLoadButtonClick()
    {
        var busy = _busy ??= BusyMark.For(loadButton);
        if (!busy.TryBegin()) return;
        Root!.Observe(WhileBusy(busy, LoadData(CatalogueTable.Of(settings))));
    }

    private BusyMark? _busy;

    private static async Task WhileBusy(BusyMark busy, Task load)
    {
        try
        {
            await load;
        }
        finally
        {
            busy.End();
        }
    }

    /// <summary>Fetches the table's products and appends their rows in the reply's order.</summary>
    public async Task LoadData(string tableName)
    {
        var outcome = await CatalogueExchange.PostAsync(http, paths.LoadItems, [new("table_name", tableName)], ReplyLimit.ProductList);
        if (!outcome.Succeeded)
        {
            log.Error(outcome.Error);
            responseText.Text = "Error: " + outcome.Error;
            return;
        }
        log.Information(outcome.Text);
        AddRows(outcome.Text);
    }

    /// <summary>
    /// Appends a row for each complete group of four values of a list reply. Only the reply's very
    /// first character is not part of a name: it is dropped from the first product's name.
    /// </summary>
    public void AddRows(string reply)
    {
        var values = ProductListReply.Split(reply);
        int groups = values.Count / 4;
        for (int k = 0; k < groups; k++)
        {
            var row = ItemManager.NewRow();
            string name = values[4 * k], price = values[4 * k + 1], stock = values[4 * k + 2];
            log.Information(name);
            log.Information(price);
            log.Information(stock);
            log.Information(values[4 * k + 3]);
            if (k == 0) name = name.Length < 2 ? "" : name[1..];
            row.Fill(name, price, stock);
            ItemManager.Show(row);
        }
    }
}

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

    /// <summary>
    /// The UI thread's share of a frame that a load may take to make rows; the rest of the rows
    /// come in the frames after, so a large catalogue never holds a frame.
    /// </summary>
    public static readonly TimeSpan SliceBudget = TimeSpan.FromMilliseconds(6);

    /// <summary>At most this many rows are made in one frame, however fast they come.</summary>
    public const int MaxRowsPerSlice = 1000;

    /// <summary>
    /// Fetches the table's products and appends their rows in the reply's order. The reply is
    /// parsed on a worker; the rows are made on the UI thread in slices, one slice a frame.
    /// </summary>
    public async Task LoadData(string tableName)
    {
        var outcome = await CatalogueExchange.PostAsync(http, paths.LoadItems, [new("table_name", tableName)], ReplyLimit.ProductList);
        if (!outcome.Succeeded)
        {
            log.Error(outcome.Error);
            responseText.Text = "Error: " + outcome.Error;
            return;
        }
        await AddReply(outcome.Text);
    }

    /// <summary>Logs a list reply whole, parses it on a worker and appends its rows, a slice a frame.</summary>
    public async Task AddReply(string reply)
    {
        log.Information(reply);
        var products = await Task.Run(() => ProductListReply.Parse(reply));
        await AddRows(products);
    }

    /// <summary>
    /// Appends a row for each product, a slice a frame, stopping if the list leaves the screen.
    /// Only the reply's very first character is not part of a name: it is dropped from the first
    /// product's name.
    /// </summary>
    public async Task AddRows(IReadOnlyList<ProductRecord> products)
    {
        ItemManager._PO.Reserve(products.Count);
        int next = 0;
        while (next < products.Count)
        {
            if (!ItemManager.IsActive || Root is not { } root) return;
            next = AddSlice(products, next);
            if (next < products.Count) await root.Scheduler.NextFrame();
        }
    }

    /// <summary>
    /// Makes rows from <paramref name="start"/> on until the frame's share is spent; returns the
    /// index of the first product not yet made.
    /// </summary>
    public int AddSlice(IReadOnlyList<ProductRecord> products, int start)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        int end = Math.Min(products.Count, start + MaxRowsPerSlice);
        int k = start;
        var reply = products as ProductRecords;
        while (k < end)
        {
            if (reply != null) AddRow(reply, k);
            else AddRow(products[k], k == 0);
            k++;
            // The clock is read every few rows; reading it costs about as much as a row.
            if ((k & 15) == 0 && System.Diagnostics.Stopwatch.GetElapsedTime(began) >= SliceBudget) break;
        }
        return k;
    }

    private void AddRow(in ProductRecord product, bool first)
    {
        log.Information(product.Name);
        log.Information(product.Price);
        log.Information(product.Stock);
        log.Information(product.Fourth);
        ItemManager._PO.Append(ProductRecords.RowName(product.Name, first).ToString(), product.Price, product.Stock);
    }

    // A product of a reply: its row keeps only its place in the reply; the texts made here are the
    // log's, gone once written.
    private void AddRow(ProductRecords reply, int index)
    {
        for (int field = 0; field < 4; field++) log.Information(reply.ValueOf(index, field).ToString());
        ItemManager._PO.Append(reply, index);
    }
}

using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// Uploads the product in the entry fields to the merchant's own product table on the store
/// server. The outcome goes to the log and to a notice that names the product; a product uploaded
/// joins the list (replacing a row of its name). While an upload is out, "Upload" is inactive and
/// shows it is busy, so a double press sends once.
/// </summary>
public sealed class ProductManager(ISettingsStore settings, IStoreHttpClient http, IAppLog log, StorePaths paths,
    INotices? notices = null) : Component
{
    private readonly INotices _notices = notices ?? new NoticeBoard();
    private BusyMark? _busy;

    /// <summary>The line logged after a successful upload's reply.</summary>
    public const string UploadCompleteText = "Form upload complete!";

    /// <summary>Shows the stored user name; its text followed by "_Items" is the table of every upload.</summary>
    public Label tableNameInput = null!;
    /// <summary>The product name, sent as typed.</summary>
    public TextField nameInput = null!;
    /// <summary>The price, sent as typed.</summary>
    public TextField priceInput = null!;
    /// <summary>The stock, sent as typed.</summary>
    public TextField stockInput = null!;
    /// <summary>Starts an upload.</summary>
    public Button createButton = null!;
    /// <summary>The list a product uploaded joins; none when null.</summary>
    public ItemAddingManager? ItemManager;

    /// <summary>The notice of an upload that went through.</summary>
    public static string UploadedNotice(string name) => "The upload of \u201c" + name + "\u201d is done.";

    /// <summary>The notice of an upload that failed, with the reason.</summary>
    public static string UploadFailedNotice(string name, string error) => "The upload of \u201c" + name + "\u201d failed: " + error;

    private BusyMark Busy => _busy ??= BusyMark.For(createButton);

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        tableNameInput.Text = settings.Get(SettingKeys.Username) ?? "";
        createButton.OnClick.AddListener(OnCreateButtonClick);
    }

    /// <summary>Starts an upload of the three fields' current texts; returns at once. Nothing is sent while one is out.</summary>
    public void OnCreateButtonClick()
    {
        if (!Busy.TryBegin()) return;
        var tableName = tableNameInput.Text + CatalogueTable.Suffix;
        Root!.Observe(WhileBusy(SendProductData(tableName, nameInput.Text, priceInput.Text, stockInput.Text)));
    }

    private async Task WhileBusy(Task upload)
    {
        try
        {
            await upload;
        }
        finally
        {
            Busy.End();
        }
    }

    /// <summary>Posts one product; the texts are sent exactly as given, empty ones included.</summary>
    public async Task SendProductData(string tableName, string name, string price, string stock)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("table_name", tableName),
            new("name", name),
            new("price", price),
            new("stock", stock),
        };
        var outcome = await CatalogueExchange.PostAsync(http, paths.ItemManager, form, ReplyLimit.Message);
        if (!outcome.Succeeded)
        {
            log.Error(outcome.Error);
            _notices.Failed(UploadFailedNotice(name, outcome.Error));
            return;
        }
        // The reply's content is not read: a body that reports a refusal still counts as done.
        log.Information(outcome.Text);
        log.Information(UploadCompleteText);
        _notices.Succeeded(UploadedNotice(name));
        // The list shows what the server now holds: the product as sent, once (a screen left meanwhile has no list).
        if (ItemManager is { IsActive: true } list) list.Add(name, price, stock);
    }
}

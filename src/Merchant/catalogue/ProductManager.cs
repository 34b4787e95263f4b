using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// Uploads the product in the entry fields to the merchant's own product table on the store
/// server. Fire and forget: the outcome goes to the log only, and nothing on screen changes.
/// </summary>
public sealed class ProductManager(ISettingsStore settings, IStoreHttpClient http, IAppLog log, StorePaths paths) : Component
{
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

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        tableNameInput.Text = settings.Get(SettingKeys.Username) ?? "";
        createButton.OnClick.AddListener(OnCreateButtonClick);
    }

    /// <summary>Starts an upload of the three fields' current texts; returns at once.</summary>
    public void OnCreateButtonClick()
    {
        var tableName = tableNameInput.Text + CatalogueTable.Suffix;
        Root!.Observe(SendProductData(tableName, nameInput.Text, priceInput.Text, stockInput.Text));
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
            return;
        }
        // The reply's content is not read: a body that reports a refusal still counts as done.
        log.Information(outcome.Text);
        log.Information(UploadCompleteText);
    }
}

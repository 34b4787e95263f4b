/*
 * Starts the whole app headless on a temporary data directory, runs the QR script against it, and
 * follows the saved code to its end. The link shown on screen, the link decoded from the saved PNG
 * and the address built from the server's base must be the same text. Fetching that link must then
 * return the product's page, so the app has to stay running until the last check.
 */
using System.Text.Json;
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Toolkit.Driving;

namespace Tallora.Merchant.Tests.Qr;

public class QrScriptTests
{
    [Fact]
    public async Task The_saved_code_of_an_uploaded_product_opens_its_shop_page_on_the_embedded_server()
    {
        var data = Directory.CreateTempSubdirectory("tallora-qr-walk-");
        // The empty environment keeps variables set on the test machine out of the configuration.
        var configuration = MerchantConfiguration.Build(["--headless", "--data-dir", data.FullName],
            baseDirectory: data.FullName, environment: new Dictionary<string, string>());
        var app = await MerchantApp.StartAsync(configuration, headless: true);
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = app.RunScript(ScriptParser.Parse(File.ReadAllLines(ScriptedRun.PathOf("qr/1-shop-qr.txt"))), output, errors);
            Assert.True(code == 0, errors.ToString());
            // The script prints one JSON object per line; Single requires exactly one of them to
            // be for the link text.
            var shownLink = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(line => JsonDocument.Parse(line).RootElement)
                .Single(e => e.GetProperty("path").GetString() == "ShopQr/Card/LinkText").GetProperty("text").GetString();

            var saved = Path.Combine(data.FullName, "SavedSprite.png");
            Assert.Contains("Saved sprite as PNG to: " + saved, app.Log.Lines.Select(l => l.Message));
            var decoded = QrDecoding.DecodePng(saved);
            Assert.Equal(shownLink, decoded.Text);
            // The name is encoded as UTF-8 bytes: "ü" becomes %C3%BC and the space %20.
            Assert.Equal(app.Services.Paths.Base + "Tallora/shop.html?table_name=deniz_Items&product_name=T%C3%BCrk%20kahvesi", decoded.Text);

            // The link is what a customer's phone opens: the embedded server's page of that product.
            using var http = new HttpClient();
            var page = await http.GetStringAsync(decoded.Text);
            Assert.Contains("<h1>Türk kahvesi</h1>", page);
        }
        finally
        {
            // The app is shut down before the directory it works in is deleted, also when a check
            // has failed.
            await app.DisposeAsync();
            data.Delete(true);
        }
    }
}

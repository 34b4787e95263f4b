using System.Text.Json;
using Tallora.Merchant.Tests.Scripts;

namespace Tallora.Merchant.Tests.Qr;

/// <summary>The shop QR code the QR walk saves, read back and followed.</summary>
public static class QrScriptChecks
{
    /// <summary>The saved code holds the link shown, and that link opens the product's shop page on the embedded server.</summary>
    public static async Task SavedCodeOpensItsShopPage(ScriptRun run)
    {
        var app = run.RunningApp;
        var shownLink = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Single(e => e.GetProperty("path").GetString() == "ShopQr/Card/LinkText").GetProperty("text").GetString();

        var saved = Path.Combine(run.DataDirectory, "SavedSprite.png");
        Assert.Contains("Saved sprite as PNG to: " + saved, app.Log.Lines.Select(l => l.Message));
        var decoded = QrDecoding.DecodePng(saved);
        Assert.Equal(shownLink, decoded.Text);
        Assert.Equal(app.Services.Paths.Base + "Tallora/shop.html?table_name=deniz_Items&product_name=T%C3%BCrk%20kahvesi", decoded.Text);

        // The link is what a customer's phone opens: the embedded server's page of that product.
        using var http = new HttpClient();
        var page = await http.GetStringAsync(decoded.Text);
        Assert.Contains("<h1>Türk kahvesi</h1>", page);
    }
}

using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Catalogue;

public class ProductUploadTests
{
    [Fact]
    public async Task An_upload_sends_the_four_fields_as_typed_and_logs_the_reply_then_completion()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|");
        s.OpenAndLoad();
        Assert.Equal("ayse", s.App.Driver.TextOf("Entry/tableNameInput"));
        s.Server.Reply(ProductScreenSession.UploadPath, "This data belongs to another account.");

        s.Enter(" Çay & Simit ", "12,50", "");
        s.App.Driver.Click("Entry/createButton");
        s.App.WaitFor(() => s.App.LogMessages.Contains(ProductManager.UploadCompleteText), "the upload");

        var request = Assert.Single(s.Server.RequestsTo(ProductScreenSession.UploadPath));
        Assert.Equal(new KeyValuePair<string, string>[]
        {
            new("table_name", "ayse_Items"), new("name", " Çay & Simit "), new("price", "12,50"), new("stock", ""),
        }, request.Fields);
        var lines = s.App.LogMessages.ToArray();
        Assert.Equal(new[] { "This data belongs to another account.", ProductManager.UploadCompleteText }, lines[^2..]);
        // Nothing on screen follows an upload: the list and the fields stay as they were.
        Assert.Equal(new[] { "Tea" }, s.Names);
        Assert.Equal(" Çay & Simit ", s.Field("nameInput").Text);
    }

    [Fact]
    public async Task Two_presses_send_two_uploads_and_an_empty_name_is_sent_like_any_other()
    {
        await using var s = await ProductScreenSession.StartAsync(user: null);
        s.OpenAndLoad();
        s.Enter("", "", "");
        s.App.Driver.Click("Entry/createButton");
        s.App.Driver.Click("Entry/createButton");
        s.App.WaitFor(() => s.App.LogMessages.Count(m => m == ProductManager.UploadCompleteText) == 2, "two uploads");

        var uploads = s.Server.RequestsTo(ProductScreenSession.UploadPath);
        Assert.Equal(2, uploads.Count);
        Assert.All(uploads, u => Assert.Equal(new[] { "_Items", "", "", "" }, u.Fields.Select(f => f.Value)));
    }

    [Fact]
    public async Task A_refusing_server_gives_one_error_line_and_no_completion()
    {
        await using var s = await ProductScreenSession.StartAsync();
        s.OpenAndLoad();
        s.Server.Reply(ProductScreenSession.UploadPath, "The server could not complete the request.", 500);
        s.Enter("Tea", "1", "2");
        s.App.Driver.Click("Entry/createButton");
        s.App.WaitFor(() => s.App.Log.Lines.Any(l => l.Level == AppLogLevel.Error), "the error line");
        s.App.Driver.Step(3);

        var error = Assert.Single(s.App.Log.Lines, l => l.Level == AppLogLevel.Error);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", error.Message);
        Assert.DoesNotContain(ProductManager.UploadCompleteText, s.App.LogMessages);
        Assert.DoesNotContain("The server could not complete the request.", s.App.LogMessages);
        Assert.Equal("Tea", s.Field("nameInput").Text);
    }
}

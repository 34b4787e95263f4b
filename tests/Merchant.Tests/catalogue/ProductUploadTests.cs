/*
 * Runs the product screen's upload button against a scripted loopback server and checks the form
 * sent, the log, the rows, the button state and the notices. Each test starts its own
 * ProductScreenSession and opens the screen, which waits for the list load, so the load's log
 * lines and rows are in before the upload begins. A test then scripts the upload reply, fills the
 * fields, clicks and waits on the log, because the upload finishes some frames after the click.
 */
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Catalogue;

public class ProductUploadTests
{
    [Fact]
    public async Task An_upload_sends_the_four_fields_as_typed_and_logs_the_reply_then_completion()
    {
        // The seeded row shows as ("Tea", "1", "(2)"), so the row check below proves that an
        // upload adds to the list and keeps what was there.
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|");
        s.OpenAndLoad();
        Assert.Equal("ayse", s.App.Driver.TextOf("Entry/tableNameInput"));
        // This replaces the session's default upload reply. The text reads like a refusal but
        // comes without an error status, so the upload still counts as done: completion line, new
        // row and a notice that is no failure.
        s.Server.Reply(ProductScreenSession.UploadPath, "This data belongs to another account.");

        // Outer spaces, a non-ASCII letter, an ampersand, a decimal comma and an empty stock would
        // each show up any trimming, parsing or bad form encoding.
        s.Enter(" Çay & Simit ", "12,50", "");
        s.App.Driver.Click("Entry/createButton");
        s.App.WaitFor(() => s.App.LogMessages.Contains("Form upload complete!"), "the upload");

        var request = Assert.Single(s.Server.RequestsTo(ProductScreenSession.UploadPath));
        Assert.Equal(new KeyValuePair<string, string>[]
        {
            new("table_name", "ayse_Items"), new("name", " Çay & Simit "), new("price", "12,50"), new("stock", ""),
        }, request.Fields);
        var lines = s.App.LogMessages.ToArray();
        Assert.Equal(new[] { "This data belongs to another account.", "Form upload complete!" }, lines[^2..]);
        // The list gains the product as sent; the fields stay as they were; a notice names the upload and the product.
        Assert.Equal(new[] { ("Tea", "1", "(2)"), (" Çay & Simit ", "12,50", "()") }, s.Rows);
        Assert.Equal(" Çay & Simit ", s.Field("nameInput").Text);
        var notice = Assert.Single(s.Notices.Shown);
        Assert.Equal(ProductManager.UploadedNotice(" Çay & Simit "), notice.Text);
        Assert.Contains("upload", notice.Text);
        Assert.False(notice.Failure);
    }

    [Fact]
    public async Task A_double_press_sends_once_while_the_upload_is_out_and_a_later_press_sends_again()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|", user: null);
        s.OpenAndLoad();
        s.Enter("", "", "");
        // Holding the reply keeps the upload pending, so the busy state can be checked without a
        // race.
        s.Server.HoldReplies();
        s.App.Driver.Click("Entry/createButton");
        s.App.WaitFor(() => s.Server.RequestsTo(ProductScreenSession.UploadPath).Count == 1, "the upload to be sent");
        var button = s.App.Driver.Find("Entry/createButton");
        Assert.False(button.Require<Tallora.Toolkit.Widgets.Button>().Interactable);
        Assert.True(button.Require<Tallora.Merchant.Ui.BusyMark>().IsBusy);
        // This click lands on a button that is not interactable; the frames after it give a second
        // request the chance to appear before the count is taken.
        s.App.Driver.Click("Entry/createButton");
        s.App.Driver.Step(3);
        Assert.Single(s.Server.RequestsTo(ProductScreenSession.UploadPath));

        s.Server.ReleaseReplies();
        // The log line alone does not prove the button is free again, and the next click would be
        // lost on a busy one.
        s.App.WaitFor(() => s.App.LogMessages.Count(m => m == "Form upload complete!") == 1
            && button.Require<Tallora.Toolkit.Widgets.Button>().Interactable, "the upload");
        Assert.False(button.Require<Tallora.Merchant.Ui.BusyMark>().IsBusy);
        s.App.Driver.Click("Entry/createButton");
        s.App.WaitFor(() => s.App.LogMessages.Count(m => m == "Form upload complete!") == 2, "the second upload");

        var uploads = s.Server.RequestsTo(ProductScreenSession.UploadPath);
        Assert.Equal(2, uploads.Count);
        // Without a stored user the table name is only the suffix: "ayse" gives "ayse_Items", no
        // user gives "_Items".
        Assert.All(uploads, u => Assert.Equal(new[] { "_Items", "", "", "" }, u.Fields.Select(f => f.Value)));
        // The product of an empty name is listed once: a second upload of it replaces its row.
        Assert.Equal(new[] { "Tea", "" }, s.Names);
    }

    [Fact]
    public async Task A_refusing_server_gives_one_error_line_and_no_completion()
    {
        await using var s = await ProductScreenSession.StartAsync();
        s.OpenAndLoad();
        s.Server.Reply(ProductScreenSession.UploadPath, "The server could not complete the request.", 500);
        s.Enter("Tea", "1", "2");
        s.App.Driver.Click("Entry/createButton");
        // The wait ends at the first error line; the extra frames let a second error or a late
        // completion line show before the checks.
        s.App.WaitFor(() => s.App.Log.Lines.Any(l => l.Level == AppLogLevel.Error), "the error line");
        s.App.Driver.Step(3);

        var error = Assert.Single(s.App.Log.Lines, l => l.Level == AppLogLevel.Error);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", error.Message);
        Assert.DoesNotContain("Form upload complete!", s.App.LogMessages);
        Assert.DoesNotContain("The server could not complete the request.", s.App.LogMessages);
        Assert.Equal("Tea", s.Field("nameInput").Text);
        Assert.Empty(s.Names);
        var notice = Assert.Single(s.Notices.Shown);
        Assert.True(notice.Failure);
        Assert.Equal(ProductManager.UploadFailedNotice("Tea", "HTTP/1.1 500 Internal Server Error"), notice.Text);
        // A failure stays: long after a success would have faded, it is still shown.
        s.App.Driver.Step((int)(Tallora.Merchant.Ui.NoticeArea.SuccessSeconds * 60) + 60);
        Assert.Same(notice, Assert.Single(s.Notices.Shown));
        Assert.Equal(notice.Text, s.App.Driver.TextOf("Notices/Notice1/Text"));
    }
}

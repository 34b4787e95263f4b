/*
 * Checks what a deletion sends to the server and what its reply does to the rows in the list. Most
 * of these tests go through the session's DeleteRow, while one hands Delete_Product a label
 * directly to send a name that no row has. The outcome is read from three places: the names in the
 * list, the requests the server recorded and the application's log. Replies come asynchronously,
 * so each test waits for a row to go or a log line to appear before it asserts.
 */
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Catalogue;

public class DeleteProductTests
{
    [Fact]
    public async Task A_successful_deletion_removes_every_row_of_the_name_whatever_the_reply_says()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|Coffee|9|15|4|");
        // No status is given, so the reply counts as a success. The text contradicts that on
        // purpose: the rows must go by the status, and the text is merely logged.
        s.Server.Reply(ProductScreenSession.DeletePath, "No product of that name.");
        s.OpenAndLoad();
        // A second load appends to the list instead of replacing it, giving Tea, Coffee, Tea,
        // Coffee. Deleting Tea must therefore remove two rows with one request.
        s.PressLoad();

        s.DeleteRow("Tea");
        s.App.WaitFor(() => !s.Names.Contains("Tea"), "the Tea rows to go");

        Assert.Equal(new[] { "Coffee", "Coffee" }, s.Names);
        var request = Assert.Single(s.Server.RequestsTo(ProductScreenSession.DeletePath));
        Assert.Equal(new KeyValuePair<string, string>[] { new("table_name", "ayse_Items"), new("name", "Tea") }, request.Fields);
        Assert.Contains("Response: No product of that name.", s.App.LogMessages);
    }

    [Fact]
    public async Task Deleting_a_name_no_row_carries_still_sends_and_with_no_user_the_table_is_Items()
    {
        // The table name is the user name followed by "_Items", so with no user the prefix is
        // empty and "_Items" is sent.
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|", user: null);
        s.OpenAndLoad();
        // Names are compared with case, so "tea" is sent as typed but leaves the "Tea" row in
        // place.
        var label = new Tallora.Toolkit.Widgets.Label { Text = "tea" };
        s.App.OnUi(() => s.Deleter.Delete_Product(label));
        s.App.WaitFor(() => s.App.LogMessages.Contains("Response: Product deleted."), "the reply");

        Assert.Equal(new[] { "Tea" }, s.Names);
        Assert.Equal(new[] { "_Items", "tea" }, s.Server.RequestsTo(ProductScreenSession.DeletePath)[0].Fields.Select(f => f.Value));
    }

    [Fact]
    public async Task A_failed_deletion_logs_its_error_and_keeps_the_rows()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|");
        s.Server.Reply(ProductScreenSession.DeletePath, "Please sign in first.", 401);
        s.OpenAndLoad();
        s.DeleteRow("Tea");
        s.App.WaitFor(() => s.App.Log.Lines.Any(l => l.Level == AppLogLevel.Error), "the error line");
        // The frames after the error line give a wrongly removed row time to disappear before the
        // names are checked.
        s.App.Driver.Step(2);

        Assert.Equal("Error: HTTP/1.1 401 Unauthorized", Assert.Single(s.App.Log.Lines, l => l.Level == AppLogLevel.Error).Message);
        Assert.Equal(new[] { "Tea" }, s.Names);
        Assert.DoesNotContain(s.App.LogMessages, m => m.StartsWith("Response: "));
    }

    [Fact]
    public async Task Overlapping_deletions_each_remove_the_rows_of_the_name_they_were_started_with()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|Coffee|9|15|4|Ayran|3|3|5|");
        s.OpenAndLoad();
        s.PressLoad();
        s.Server.HoldReplies();
        s.DeleteRow("Tea");
        s.DeleteRow("Coffee");
        s.App.WaitFor(() => s.Server.RequestsTo(ProductScreenSession.DeletePath).Count == 2, "both deletions to be sent");
        // The shared productName field already holds the second name while both replies are
        // outstanding. A deletion that read it on completion would look for Coffee twice and leave
        // the Tea rows, so each one has to keep its own name.
        Assert.Equal("Coffee", s.Deleter.productName);

        s.Server.ReleaseReplies();
        s.App.WaitFor(() => s.App.LogMessages.Count(m => m == "Response: Product deleted.") == 2, "both replies");
        s.App.Driver.Step();

        Assert.Equal(new[] { "Ayran", "Ayran" }, s.Names);
        // Two requests on two connections reach the server in either order.
        Assert.Equal(new[] { "Coffee", "Tea" }, s.Server.RequestsTo(ProductScreenSession.DeletePath).Select(r => r.Field("name")).Order());
    }

    [Fact]
    public async Task The_deletion_address_is_the_configured_one_and_otherwise_a_placeholder_that_reaches_nothing()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|");
        s.OpenAndLoad();
        Assert.Equal(new Uri(s.Server.Address, "delete_product.php").ToString(), s.Deleter.deleteProductUrl);

        // The third address alone decides where deletions go: null gives the placeholder although
        // the other two are set, and below a value there is enough although the second is null.
        var unconfigured = new StorePaths(new StoreAddresses(s.Server.Address, s.Server.Address, null));
        Assert.Equal(DeleteProduct.PlaceholderUrl, CatalogueFeature.DeletionAddress(unconfigured));
        var elsewhere = new StorePaths(new StoreAddresses(s.Server.Address, null, new Uri("http://127.0.0.1:1/shop/")));
        Assert.Equal("http://127.0.0.1:1/shop/delete_product.php", CatalogueFeature.DeletionAddress(elsewhere));

        // The placeholder host does not resolve: the deletion fails, is logged, and the row stays.
        s.Deleter.deleteProductUrl = DeleteProduct.PlaceholderUrl;
        s.DeleteRow("Tea");
        s.App.WaitFor(() => s.App.Log.Lines.Any(l => l.Level == AppLogLevel.Error), "the error line");
        // Only the prefix is compared, because the rest of the message comes from the failed
        // connection and can differ between systems.
        Assert.StartsWith("Error: ", s.App.Log.Lines.Single(l => l.Level == AppLogLevel.Error).Message);
        Assert.Equal(new[] { "Tea" }, s.Names);
        Assert.Empty(s.Server.RequestsTo(ProductScreenSession.DeletePath));
    }
}

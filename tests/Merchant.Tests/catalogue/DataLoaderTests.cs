/*
 * Checks how the product screen turns a load reply into rows, log lines and error text. The reply
 * loses its first character and is read in groups of four values separated by "|": name, price,
 * stock and one that is only logged. Most tests script the reply through ProductScreenSession and
 * then open the screen, which loads once by itself; each press of the load button adds another
 * list below the first.
 */
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Catalogue;

public class DataLoaderTests
{
    /// <summary>
    /// A group without its fourth value gives no row, so "#a|1|2|3|b|4|5" yields only "a". An empty
    /// value inside a group still counts, which is how the third value of "Çay" becomes "()". In
    /// "A|1|2|3" the dropped character is the whole name.
    /// </summary>
    [Theory]
    // The worked example: the trailing empty value is ignored, the fourth values only logged.
    [InlineData("xTea|12.5|40|3|Coffee|9|15|0|", new[] { "Tea|12.5|(40)", "Coffee|9|(15)" })]
    [InlineData("#a|1|2|3|b|4|5", new[] { "a|1|(2)" })]
    [InlineData("#a|1|2|3|b|4|5|6", new[] { "a|1|(2)", "b|4|(5)" })]
    [InlineData("A|1|2|3", new[] { "|1|(2)" })]
    [InlineData("|1|2|3", new[] { "|1|(2)" })]
    // Only the reply's very first character goes; later names are whole, even one starting with "#".
    [InlineData("#Çay|1||x|#Kahve|2|3|y|", new[] { "Çay|1|()", "#Kahve|2|(3)" })]
    [InlineData("", new string[0])]
    [InlineData("#", new string[0])]
    [InlineData("#a|1|2", new string[0])]
    public async Task A_reply_becomes_rows_in_order(string reply, string[] expected)
    {
        await using var s = await ProductScreenSession.StartAsync(reply);
        s.OpenAndLoad();

        Assert.Equal(expected, s.Rows.Select(r => r.Name + "|" + r.Price + "|" + r.Stock));
        Assert.Equal("", s.ResponseText);
        // The names on screen must follow the same order as the rows.
        Assert.Equal(s.Names, s.NamesInView());
    }

    [Fact]
    public async Task The_load_posts_the_merchant_table_logs_the_reply_then_each_value_and_opening_plus_a_press_lists_twice()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|12,5|40|7|Coffee|9|15|8|");
        s.OpenAndLoad();
        s.PressLoad();

        Assert.Equal(new[] { "Tea", "Coffee", "Tea", "Coffee" }, s.Names);
        var request = s.Server.RequestsTo(ProductScreenSession.LoadPath)[0];
        Assert.Equal(new[] { new KeyValuePair<string, string>("table_name", "ayse_Items") }, request.Fields);
        // The values are logged as received, so the first keeps its "#", and the empty piece after
        // the last "|" is left out. That makes nine lines per load and eighteen for the two.
        var expectedLines = new[]
        {
            "#Tea|12,5|40|7|Coffee|9|15|8|", "#Tea", "12,5", "40", "7", "Coffee", "9", "15", "8",
        };
        var lines = s.App.Log.Lines.Where(l => l.Level == AppLogLevel.Information).Select(l => l.Message).ToArray();
        Assert.Equal(expectedLines.Concat(expectedLines), lines);
    }

    [Fact]
    public async Task With_no_stored_user_name_the_table_is_Items_alone()
    {
        await using var s = await ProductScreenSession.StartAsync(user: null);
        s.OpenAndLoad();
        // A missing name counts as empty, and the underscore stays in front.
        Assert.Equal("_Items", s.Server.RequestsTo(ProductScreenSession.LoadPath)[0].Field("table_name"));
    }

    [Fact]
    public async Task A_failed_load_shows_its_error_and_a_later_success_adds_rows_but_leaves_the_error_text()
    {
        await using var s = await ProductScreenSession.StartAsync();
        // Scripted before the screen is opened, because opening already sends the first load.
        s.Server.Reply(ProductScreenSession.LoadPath, "The server could not complete the request.", 500);
        s.OpenAndLoad();

        Assert.Equal("Error: HTTP/1.1 500 Internal Server Error", s.ResponseText);
        Assert.Empty(s.Names);
        var error = Assert.Single(s.App.Log.Lines, l => l.Level == AppLogLevel.Error);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", error.Message);

        s.Server.Reply(ProductScreenSession.LoadPath, "#Tea|1|2|3|");
        s.PressLoad();
        Assert.Equal(new[] { "Tea" }, s.Names);
        // A successful load does not clear the earlier error, so text here does not mean that the
        // latest load failed.
        Assert.Equal("Error: HTTP/1.1 500 Internal Server Error", s.ResponseText);
    }

    [Fact]
    public async Task With_no_server_listening_the_connection_error_is_shown()
    {
        using var app = new Support.AppHarness(FreePort.ClosedAddress());
        app.Open(Ui.ScreenNames.Products);
        // No button is pressed: the load made on opening is enough to bring up the error.
        app.WaitFor(() => app.Driver.TextOf("Entry/responseText") != "", "the error text");
        Assert.StartsWith("Error: Connection refused", app.Driver.TextOf("Entry/responseText"));
        // The log holds the bare error; the "Error: " in front is added only on screen.
        Assert.Contains(app.Log.Lines, l => l.Level == AppLogLevel.Error && l.Message.StartsWith("Connection refused"));
        await Task.CompletedTask;
    }
}

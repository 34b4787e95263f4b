using System.Text;
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Tests.Catalogue;

/// <summary>A catalogue of 10,000 products from a real store exchange: the rows come a slice a frame.</summary>
public class LargeCatalogueTests
{
    private const int Products = 10_000;

    private static string Reply(int products)
    {
        var reply = new StringBuilder("#");
        for (int i = 0; i < products; i++) reply.Append("Product ").Append(i).Append('|').Append(i % 97).Append("|").Append(i % 13).Append('|').Append(i + 1).Append('|');
        return reply.ToString();
    }

    [Fact]
    public async Task A_large_load_comes_in_slices_over_frames_with_every_row_and_log_line_in_order()
    {
        await using var s = await ProductScreenSession.StartAsync(Reply(Products));
        var lines = new List<string>();
        using var follow = s.App.Log.Follow(l => { lock (lines) lines.Add(l.Message); });
        var perFrame = new List<int>();
        int last = 0;
        s.App.Open(ScreenNames.Products);
        s.App.WaitFor(() =>
        {
            int count = s.List.Element.Children.Count;
            if (count != last) perFrame.Add(count - last);
            last = count;
            return count == Products && s.LoadButton.Interactable;
        }, "every row");

        // No frame makes every row; each makes a bounded slice, and the load ends within a bound of frames.
        Assert.True(perFrame.Count >= Products / DataLoader.MaxRowsPerSlice, "slices: " + perFrame.Count);
        Assert.All(perFrame, n => Assert.InRange(n, 1, DataLoader.MaxRowsPerSlice));
        Assert.True(perFrame.Count <= Products / 16, "slices: " + perFrame.Count);

        var rows = s.Rows;
        Assert.Equal(Enumerable.Range(0, Products).Select(i => ("Product " + i, (i % 97).ToString(), "(" + i % 13 + ")")), rows);

        // The reply, then each product's four values, as received, in order.
        var expected = new List<string> { Reply(Products) };
        for (int i = 0; i < Products; i++)
            expected.AddRange([i == 0 ? "#Product 0" : "Product " + i, (i % 97).ToString(), (i % 13).ToString(), (i + 1).ToString()]);
        string[] logged;
        lock (lines) logged = lines.SkipWhile(l => !l.StartsWith("#Product 0|", StringComparison.Ordinal)).Take(expected.Count).ToArray();
        Assert.Equal(expected, logged);
    }

    [Fact]
    public async Task Over_a_large_list_the_filter_finds_one_row_and_a_deletion_by_path_removes_only_its_row()
    {
        await using var s = await ProductScreenSession.StartAsync(Reply(Products));
        s.OpenAndLoad();
        Assert.Equal(Products, s.Rows.Count);

        s.App.Driver.Type("Catalogue/filterInput", "PRODUCT 9999");
        s.App.Driver.Step();
        var shown = s.List.Element.Children.Where(r => r.Active).Select(r => r.Require<ItemData_Temp>().NameTX.Text);
        Assert.Equal(new[] { "Product 9999" }, shown);

        s.App.Driver.Find("Catalogue/filterInput").Require<Tallora.Toolkit.Widgets.TextField>().Text = "";
        s.App.Driver.Step();
        s.DeleteRow("Product_5000");
        s.App.WaitFor(() => s.Rows.Count == Products - 1, "the row deleted");
        Assert.DoesNotContain("Product 5000", s.Names);
        Assert.Contains("Product 4999", s.Names);
        Assert.Equal("ayse_Items", s.Server.RequestsTo(ProductScreenSession.DeletePath)[0].Field("table_name"));
        Assert.Equal("Product 5000", s.Server.RequestsTo(ProductScreenSession.DeletePath)[0].Field("name"));
    }

    [Fact]
    public async Task A_screen_left_during_a_large_load_stops_making_rows()
    {
        await using var s = await ProductScreenSession.StartAsync(Reply(Products));
        s.App.Open(ScreenNames.Products);
        var list = s.List;
        s.App.WaitFor(() => list.Element.Children.Count > 0, "the first slice");
        s.App.Host.Root.Screens.Open(ScreenNames.Main);
        s.App.Driver.Step(3);
        int after = list.Element.Children.Count;
        s.App.Driver.Step(20);
        Assert.Equal(after, list.Element.Children.Count);
        Assert.True(after < Products);
    }
}

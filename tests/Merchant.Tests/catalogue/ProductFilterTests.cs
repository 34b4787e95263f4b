namespace Tallora.Merchant.Tests.Catalogue;

public class ProductFilterTests
{
    [Fact]
    public async Task The_filter_shows_matching_rows_ignoring_case_and_hidden_rows_stay_in_every_scan()
    {
        await using var s = await ProductScreenSession.StartAsync("#Green tea|1|2|3|Coffee|9|15|4|Black TEA|3|3|5|");
        s.OpenAndLoad();
        s.App.Driver.Type("Catalogue/filterInput", "tea");
        Assert.Equal(new[] { true, false, true }, s.List.Element.Children.Select(r => r.Active));

        // Replacing a hidden row still finds it; the new row, not matching, is hidden too.
        s.AddToList("Coffee", "10", "1");
        s.App.Driver.Step();
        Assert.Equal(new[] { "Green tea", "Black TEA", "Coffee" }, s.Names);
        Assert.False(s.List.Element.Children[^1].Active);
        s.AddToList("Mint tea", "2", "2");
        Assert.True(s.List.Element.Children[^1].Active);

        // Deleting a hidden product on the server removes its row as well.
        s.App.Services.Settings.Set("username", "ayse");
        s.Deleter.Delete_Product(new Tallora.Toolkit.Widgets.Label { Text = "Coffee" });
        s.App.WaitFor(() => !s.Names.Contains("Coffee"), "the Coffee row to go");

        s.App.Driver.Find("Catalogue/filterInput").Require<Tallora.Toolkit.Widgets.TextField>().Text = "";
        s.App.Driver.Step();
        Assert.Equal(new[] { "Green tea", "Black TEA", "Mint tea" }, s.Names);
        Assert.All(s.List.Element.Children, r => Assert.True(r.Active));
    }
}

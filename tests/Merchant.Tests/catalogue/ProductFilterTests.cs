namespace Tallora.Merchant.Tests.Catalogue;

public class ProductFilterTests
{
    [Theory]
    // Turkish case pairs: dotted İ/i and dotless I/ı.
    [InlineData("İstanbul çayı", "istanbul", true)]
    [InlineData("ISPARTA GÜLÜ", "ısparta", true)]
    [InlineData("ISPARTA GÜLÜ", "gülü", true)]
    [InlineData("ıspanak", "ISPANAK", true)]
    [InlineData("İNCİR REÇELİ", "incir reçeli", true)]
    [InlineData("Şeker", "şEKER", true)]
    [InlineData("çay", "ÇAY", true)]
    // The plain pairs hold as well, so a merchant who types without Turkish letters still finds the row.
    [InlineData("ISTANBUL", "istanbul", true)]
    [InlineData("istanbul", "İSTANBUL", true)]
    [InlineData("Black TEA", "tea", true)]
    // The four i letters count as one, so the filter errs towards showing a row.
    [InlineData("kir", "KIR", true)]
    [InlineData("kır", "kir", true)]
    // Other letters still differ, and the whole typed text has to be there.
    [InlineData("Güllaç", "gulla", false)]
    [InlineData("Şeker", "seker", false)]
    [InlineData("Green tea", "teas", false)]
    [InlineData("Tea", "", true)]
    [InlineData("", "a", false)]
    public void A_name_contains_the_typed_text_in_any_case_turkish_pairs_included(string name, string typed, bool found) =>
        Assert.Equal(found, Tallora.Merchant.Catalogue.ProductFilter.NameContains(name, typed));

    [Fact]
    public async Task The_filter_shows_matching_rows_ignoring_case_and_hidden_rows_stay_in_every_scan()
    {
        await using var s = await ProductScreenSession.StartAsync("#Green tea|1|2|3|Coffee|9|15|4|Black TEA|3|3|5|");
        s.OpenAndLoad();
        s.App.Driver.Type("Catalogue/filterInput", "tea");
        Assert.Equal(new[] { "Green tea", "Black TEA" }, s.NamesInView());

        // Replacing a hidden row still finds it; the new row, not matching, is hidden too.
        s.AddToList("Coffee", "10", "1");
        s.App.Driver.Step();
        Assert.Equal(new[] { "Green tea", "Black TEA", "Coffee" }, s.Names);
        Assert.Equal(new[] { "Green tea", "Black TEA" }, s.NamesInView());
        s.AddToList("Mint tea", "2", "2");
        Assert.Equal(new[] { "Green tea", "Black TEA", "Mint tea" }, s.NamesInView());

        // Deleting a hidden product on the server removes its row as well.
        s.App.Services.Settings.Set("username", "ayse");
        s.App.OnUi(() => s.Deleter.Delete_Product(new Tallora.Toolkit.Widgets.Label { Text = "Coffee" }));
        s.App.WaitFor(() => !s.Names.Contains("Coffee"), "the Coffee row to go");

        s.App.Driver.Find("Catalogue/filterInput").Require<Tallora.Toolkit.Widgets.TextField>().Text = "";
        s.App.Driver.Step();
        Assert.Equal(new[] { "Green tea", "Black TEA", "Mint tea" }, s.Names);
        Assert.Equal(s.Names, s.NamesInView());
    }
}

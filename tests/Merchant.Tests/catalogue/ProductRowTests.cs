/*
 * Checks the rows of the product screen through its entry fields and row buttons: how stock is
 * shown and read back, how adding replaces rows of the same name, and what the edit and remove
 * controls do. Edit copies a row's values into the fields, and the add button turns the fields
 * into a new row at the end, so changing a product is an edit followed by an add. The tests start
 * from a canned reply and compare the resulting names and values in order.
 */
using Tallora.Merchant.Catalogue;

namespace Tallora.Merchant.Tests.Catalogue;

public class ProductRowTests
{
    /// <summary>
    /// The expected values agree with trimming "(" from both ends and then ")" from both ends. The
    /// shown text "()()" becomes ")()" and then "(", while "(x)()" becomes "x)()" and then "x)(".
    /// Parentheses inside the text stay, but those typed at its ends can be lost on the way back.
    /// </summary>
    [Theory]
    [InlineData("5", "(5)", "5")]
    [InlineData("", "()", "")]
    [InlineData("((7))", "(((7)))", "7")]
    [InlineData("(", "(()", "")]
    [InlineData(")", "())", "")]
    [InlineData("a(b)c", "(a(b)c)", "a(b)c")]
    // Opening parentheses go first, closing ones after: a ")" at the end shields a "(" before it.
    [InlineData(")(", "()()", "(")]
    [InlineData("x)(", "(x)()", "x)(")]
    [InlineData(" 3 ", "( 3 )", " 3 ")]
    public async Task Stock_is_shown_in_parentheses_and_edit_gives_back_the_stock_inside(string typed, string shown, string back)
    {
        await using var s = await ProductScreenSession.StartAsync();
        s.OpenAndLoad();
        s.AddToList("Tea", "1", typed);
        Assert.Equal(shown, s.Rows.Single().Stock);

        // The fields still hold what was just added, so they are overwritten first; otherwise the
        // check below would pass even if the edit button did nothing.
        s.Enter("", "", "unchanged?");
        s.App.Driver.Click("Catalogue/Rows/Tea/EditButton");
        Assert.Equal(("Tea", "1", back), (s.Field("nameInput").Text, s.Field("priceInput").Text, s.Field("stockInput").Text));
        Assert.Equal(back, ItemData_Temp.StockFromLabel(shown));
    }

    [Fact]
    public async Task Adding_a_name_replaces_every_row_of_exactly_that_name_and_the_new_row_goes_last()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|tea|4|5|6|Tea |7|8|9|Coffee|1|1|1|");
        s.OpenAndLoad();
        // The second load doubles the list to eight rows. The add then removes both "Tea" rows and
        // appends one, leaving seven, while "tea" and "Tea " with its trailing space count as
        // other names.
        s.PressLoad();
        Assert.Equal(8, s.Rows.Count);

        s.AddToList("Tea", "13", "39");
        s.App.Driver.Step();
        Assert.Equal(new[] { "tea", "Tea ", "Coffee", "tea", "Tea ", "Coffee", "Tea" }, s.Names);
        Assert.Equal(("Tea", "13", "(39)"), s.Rows[^1]);
        // The fields are left as they are after the add.
        Assert.Equal("Tea", s.Field("nameInput").Text);

        s.AddToList("", "0", "0");
        // An empty name follows the same rule as the others: the second add replaces the first,
        // leaving one nameless row with stock 1.
        s.AddToList("", "0", "1");
        s.App.Driver.Step();
        Assert.Equal(("", "0", "(1)"), s.Rows[^1]);
        Assert.Single(s.Names, n => n == "");
    }

    [Fact]
    public async Task Editing_a_row_and_adding_it_again_moves_it_to_the_end_with_the_new_values()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|Coffee|9|15|4|Ayran|3|3|5|");
        s.OpenAndLoad();
        s.App.Driver.Click("Catalogue/Rows/Tea/EditButton");
        // Price is kept as text, so the comma stays as typed. Stock comes back from the label as
        // "2" and is shown as "(2)" again, without a second pair of parentheses.
        s.Field("priceInput").Text = "1,5";
        s.App.Driver.Click("Entry/AddButton");
        s.App.Driver.Step();
        Assert.Equal(new[] { ("Coffee", "9", "(15)"), ("Ayran", "3", "(3)"), ("Tea", "1,5", "(2)") }, s.Rows);

        // With the name changed, the old row stays and a second row is added.
        s.App.Driver.Click("Catalogue/Rows/Coffee/EditButton");
        s.Field("nameInput").Text = "Filter coffee";
        s.App.Driver.Click("Entry/AddButton");
        Assert.Equal(new[] { "Coffee", "Ayran", "Tea", "Filter coffee" }, s.Names);
    }

    [Fact]
    public async Task Each_rows_remove_control_removes_that_row_only_and_sends_nothing()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|Coffee|9|15|4|Ayran|3|3|5|");
        s.OpenAndLoad();
        s.App.Driver.Click("Catalogue/Rows/Coffee/RemoveButton");
        s.App.Driver.Step();
        Assert.Equal(new[] { "Tea", "Ayran" }, s.Names);
        s.App.Driver.Click("Catalogue/Rows/Ayran/RemoveButton");
        s.App.Driver.Step();
        Assert.Equal(new[] { "Tea" }, s.Names);
        // Removing a row this way changes the list on the screen alone, unlike the delete button,
        // which sends a request.
        Assert.Empty(s.Server.RequestsTo(ProductScreenSession.DeletePath));
        Assert.Empty(s.Server.RequestsTo(ProductScreenSession.UploadPath));
    }

    [Fact]
    public async Task The_template_stays_hidden_outside_the_list_and_rows_are_at_scale_one()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|");
        var adder = s.App.Driver;
        s.OpenAndLoad();
        var template = s.Adder._temp.Element;
        Assert.False(template.Active);
        Assert.NotEqual(s.View.Element, template.Parent);
        // An empty name must not replace the template, which carries an empty name label.
        s.AddToList("", "1", "1");
        // The second add has an earlier nameless row to replace, which is when a search by name
        // could also hit the template. One nameless row must remain, and the template must survive
        // for later rows.
        s.AddToList("", "1", "1");
        s.App.Driver.Step();
        Assert.False(template.IsDestroyed);
        Assert.Equal(new[] { "Tea", "" }, s.NamesInView());
        Assert.All(s.View.Element.Children, r => Assert.Equal(System.Numerics.Vector3.One, r.Scale));
    }
}

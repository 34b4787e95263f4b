/*
 * Runs the product screen against a reply of 10,000 generated products to check that loading,
 * filtering, scrolling, focus and deletion hold up at that size. Reply builds the text the server
 * returns, with values computed from the product number, so expected rows can be worked out
 * without a stored copy. Two things are kept apart throughout: the list's rows, which include each
 * loaded product, and the view's elements, which exist for the rows in view and are reused as the
 * list scrolls. Tests on the view therefore find elements by path again after scrolling, and flush
 * or step the driver before they look.
 */
using System.Text;
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Catalogue;

/// <summary>A catalogue of 10,000 products from a real store exchange: the rows come a slice a frame.</summary>
public class LargeCatalogueTests
{
    private const int Products = 10_000;

    /// <summary>
    /// Each product gives four values closed by "|", and the reply opens with "#". Product 100
    /// becomes "Product 100|3|9|101|", since 100 % 97 is 3 and 100 % 13 is 9. The different
    /// divisors make a price and a stock that were swapped, or taken from a neighbouring row, show
    /// up in the comparison.
    /// </summary>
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
        // The callback and the later read take the same lock, so a line logged from another thread
        // cannot change the list while it is being copied.
        using var follow = s.App.Log.Follow(l => { lock (lines) lines.Add(l.Message); });
        var perFrame = new List<int>();
        int last = 0;
        s.App.Open(ScreenNames.Products);
        s.App.WaitFor(() =>
        {
            int count = s.Products.Rows.Count;
            // Polls that find no new rows are skipped, so perFrame holds the size of each slice
            // and its count is the number of slices.
            if (count != last) perFrame.Add(count - last);
            last = count;
            // The row count alone is not enough: the load has ended only when the load button can
            // be used again.
            return count == Products && s.LoadButton.Interactable;
        }, "every row");

        // No frame makes every row; each makes a bounded slice, and the load ends within a bound of frames.
        Assert.True(perFrame.Count >= Products / DataLoader.MaxRowsPerSlice, "slices: " + perFrame.Count);
        Assert.All(perFrame, n => Assert.InRange(n, 1, DataLoader.MaxRowsPerSlice));
        // With 10,000 products this allows at most 625 slices, an average of 16 rows or more in
        // each.
        Assert.True(perFrame.Count <= Products / 16, "slices: " + perFrame.Count);

        var rows = s.Rows;
        Assert.Equal(Enumerable.Range(0, Products).Select(i => ("Product " + i, (i % 97).ToString(), "(" + i % 13 + ")")), rows);

        // The reply, then each product's four values, as received, in order.
        var expected = new List<string> { Reply(Products) };
        for (int i = 0; i < Products; i++)
            expected.AddRange([i == 0 ? "#Product 0" : "Product " + i, (i % 97).ToString(), (i % 13).ToString(), (i + 1).ToString()]);
        string[] logged;
        // The "|" in the prefix matters: it picks out the line with the whole reply, not the later
        // line "#Product 0". Lines logged before the reply are passed over.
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
        Assert.Equal(new[] { "Product 9999" }, s.Products.Shown.Select(r => r.Name));
        Assert.Equal(new[] { "Product 9999" }, s.NamesInView());
        // Letters taken back widen the filter again: 99, 990-999 and 9900-9999.
        s.App.Driver.Press(Key.Backspace);
        s.App.Driver.Press(Key.Backspace);
        Assert.Equal(111, s.Products.Shown.Count);
        Assert.Equal(new[] { "Product 99", "Product 990" }, s.NamesInView().Take(2));
        s.App.Driver.TypeText("9");
        // The text is now "PRODUCT 999", which matches 999 and 9990 to 9999, so 11 rows.
        Assert.Equal(11, s.Products.Shown.Count);

        s.App.Driver.Find("Catalogue/filterInput").Require<Tallora.Toolkit.Widgets.TextField>().Text = "";
        s.App.Driver.Step();
        // A row far down the list has no element until it is brought into view.
        Assert.False(s.App.Driver.Exists("Catalogue/Rows/Product_5000"));
        // The filter is empty again and nothing has been removed yet, so row index 5000 is Product
        // 5000.
        s.App.Driver.ShowRow("Catalogue/Rows", 5000);
        // The path uses the element's name, with an underscore for the space, while the request
        // checked below must carry the product's own name, "Product 5000".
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
        var list = s.Products;
        s.App.WaitFor(() => list.Rows.Count > 0, "the first slice");
        s.App.Host.Root.Screens.Open(ScreenNames.Main);
        // A slice already under way may still land in these frames, so the count is taken after
        // them and then has to stay the same for 20 more.
        s.App.Driver.Step(3);
        int after = list.Rows.Count;
        s.App.Driver.Step(20);
        Assert.Equal(after, list.Rows.Count);
        // Without this check the test would also pass if the whole load had finished before the
        // screen was left.
        Assert.True(after < Products);
    }

    [Fact]
    public async Task Only_the_rows_in_view_are_elements_and_the_wheel_the_scrollbar_and_End_show_others_in_them()
    {
        await using var s = await ProductScreenSession.StartAsync(Reply(Products));
        s.OpenAndLoad();
        var view = s.View;
        // The rows that fit whole, plus two for rows cut off at the top and bottom edges. A view
        // 500 high with a step of 60 gives 8 + 2 = 10.
        int fit = (int)(view.ViewHeight / view.RowStep) + 2;
        Assert.InRange(view.Element.Children.Count, 1, fit);
        Assert.True(s.App.Driver.Find("").SelfAndDescendants().Count() < 400, "the screen holds an element per product");
        Assert.Equal("Product 0", s.NamesInView()[0]);

        // A wheel notch scrolls three rows.
        s.App.Host.Injected.MovePointer(s.App.Driver.CenterOf(view.Element));
        s.App.Host.Injected.Wheel(-1);
        Assert.Equal("Product 3", s.NamesInView()[0]);
        // The first child now carries the path of Product 3, so an element's name follows the
        // product it shows.
        Assert.Equal("Catalogue/Rows/Product_3", view.Element.Children[0].Path);

        // With the focus on the list, End goes to the last row.
        s.App.Host.Root.Input.Select(view);
        s.App.Driver.Press(Key.End);
        Assert.Equal("Product 9999", s.NamesInView()[^1]);

        // Dragging the scrollbar's thumb to the top shows the first rows again.
        var bar = s.App.Driver.Find("Catalogue/ScrollBar");
        var thumb = bar.Require<ScrollBar>().Thumb;
        // The thumb's centre is relative to the scrollbar, so the bar's own position is added to
        // get a point on the screen.
        var start = new System.Numerics.Vector2(bar.WorldBounds.X, bar.WorldBounds.Y) + thumb.Center;
        s.App.Host.Injected.PointerDown(start);
        s.App.Driver.Flush();
        // Far more than the bar's height, so the thumb must stop at the top and not run past it.
        s.App.Host.Injected.MovePointer(start with { Y = start.Y - 2000 });
        s.App.Driver.Flush();
        s.App.Host.Injected.PointerUp(start with { Y = start.Y - 2000 });
        Assert.Equal("Product 0", s.NamesInView()[0]);
        Assert.InRange(view.Element.Children.Count, 1, fit);
    }

    [Fact]
    public async Task Tab_goes_on_to_rows_below_the_view_scrolling_them_in_and_the_focus_stays_on_its_product_while_the_list_scrolls()
    {
        await using var s = await ProductScreenSession.StartAsync(Reply(Products));
        s.OpenAndLoad();
        var d = s.App.Driver;
        var input = s.App.Host.Root.Input;
        // The list is at its top, so a position in view is also the product number, and last names
        // the lowest row in view.
        int last = s.NamesInView().Count - 1;
        // The last row in view is only partly shown: a control taking the focus there scrolls it in.
        input.Select(d.Find("Catalogue/Rows/Product_" + (last - 1) + "/QrButton").Require<Button>());
        d.Press(Key.Tab);
        Assert.Equal("Catalogue/Rows/Product_" + last + "/EditButton", input.FocusedElement!.Path);
        Assert.Equal("Product " + last, s.NamesInView()[^1]);
        foreach (var control in new[] { "RemoveButton", "DeleteButton", "QrButton" })
        {
            d.Press(Key.Tab);
            Assert.Equal("Catalogue/Rows/Product_" + last + "/" + control, input.FocusedElement!.Path);
        }
        // Past the last row in view, Tab brings the next one in.
        d.Press(Key.Tab);
        Assert.Equal("Catalogue/Rows/Product_" + (last + 1) + "/EditButton", input.FocusedElement!.Path);
        Assert.Equal("Product " + (last + 1), s.NamesInView()[^1]);
        d.Press(Key.Tab, shift: true);
        Assert.Equal("Catalogue/Rows/Product_" + last + "/QrButton", input.FocusedElement!.Path);

        // Scrolled up to the first row, Shift+Tab from its first control goes back before it.
        d.Press(Key.Home);
        input.Select(d.Find("Catalogue/Rows/Product_1/EditButton").Require<Button>());
        d.Press(Key.Tab, shift: true);
        Assert.Equal("Catalogue/Rows/Product_0/QrButton", input.FocusedElement!.Path);

        // The wheel moves the rows under the focus: it stays on its product, in whichever element shows it.
        input.Select(d.Find("Catalogue/Rows/Product_5/EditButton").Require<Button>());
        s.App.Host.Injected.MovePointer(d.CenterOf(s.View.Element));
        s.App.Host.Injected.Wheel(-1);
        d.Flush();
        Assert.Equal("Catalogue/Rows/Product_5/EditButton", input.FocusedElement!.Path);
        // Space presses the focused edit button. The name it fills in proves that the button acts
        // on Product 5 and not on the product its element showed before the scroll.
        d.Press(Key.Space);
        Assert.Equal("Product 5", s.Field("nameInput").Text);

        // Once its row leaves the view, the list keeps the focus, and the page keys still scroll it.
        s.App.Host.Injected.Wheel(-3);
        d.Flush();
        Assert.Same(s.View, input.Selected);
        d.Press(Key.PageDown);
        Assert.True(s.View.FirstShown > 12);
    }

    [Fact]
    public async Task A_deletion_out_keeps_the_busy_mark_on_its_own_product_while_the_list_scrolls()
    {
        await using var s = await ProductScreenSession.StartAsync(Reply(Products));
        s.OpenAndLoad();
        s.Server.HoldReplies();
        s.DeleteRow("Product_1");
        s.App.WaitFor(() => s.Server.RequestsTo(ProductScreenSession.DeletePath).Count == 1, "the deletion to be sent");
        // A button without a BusyMark counts as not busy, because the pattern fails on null.
        static bool Busy(Tallora.Toolkit.Scene.Element row) => row.Find("DeleteButton")!.Get<Tallora.Merchant.Ui.BusyMark>() is { IsBusy: true };
        var d = s.App.Driver;
        Assert.True(Busy(d.Find("Catalogue/Rows/Product_1")));

        // Scrolled by one notch, the element that showed "Product 1" shows "Product 4", and is not busy.
        s.App.Host.Injected.MovePointer(d.CenterOf(s.View.Element));
        s.App.Host.Injected.Wheel(-1);
        d.Flush();
        Assert.False(d.Exists("Catalogue/Rows/Product_1"));
        // Checking all the children catches a mark left on a reused element, which would show some
        // other product as being deleted.
        Assert.DoesNotContain(s.View.Element.Children, Busy);
        s.App.Host.Injected.Wheel(1);
        d.Flush();
        Assert.True(Busy(d.Find("Catalogue/Rows/Product_1")));
        Assert.Single(s.View.Element.Children, Busy);

        s.Server.ReleaseReplies();
        s.App.WaitFor(() => !s.Names.Contains("Product 1"), "the row deleted");
        Assert.DoesNotContain(s.View.Element.Children, Busy);
        // The view is back at the top, so with Product 1 gone the second row is Product 2.
        Assert.Equal("Product 2", s.NamesInView()[1]);
    }

    [Fact]
    public async Task A_press_on_the_row_shown_only_in_part_acts_on_that_row_when_released_frames_later()
    {
        await using var s = await ProductScreenSession.StartAsync(Reply(Products));
        s.OpenAndLoad();
        var d = s.App.Driver;
        int last = s.NamesInView().Count - 1;
        var row = d.Find("Catalogue/Rows/Product_" + last);
        var view = s.View.Element.WorldBounds;
        Assert.True(row.WorldBounds.Bottom > view.Bottom, "the last row in view is shown only in part");
        var edit = row.Find("EditButton")!.WorldBounds;
        // Halfway between the button's top and the view's bottom edge, so the point lies on the
        // visible part of the button. The button's own centre could be below the edge and miss it.
        var at = new System.Numerics.Vector2(edit.Center.X, (edit.Y + view.Bottom) / 2);
        s.App.Host.Injected.MovePointer(at);
        s.App.Host.Injected.PointerDown(at);
        d.Flush();
        // The button stays down for some frames, so a scroll or a reuse of elements caused by the
        // press would happen before the release and send the click to another row.
        d.Step(3);
        s.App.Host.Injected.PointerUp(at);
        d.Flush();
        d.Step();
        Assert.Equal("Product " + last, s.Field("nameInput").Text);
    }
}

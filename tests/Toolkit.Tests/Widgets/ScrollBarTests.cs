/*
 * Checks a scroll bar and the page keys working on one list. Build connects a ScrollBar and a
 * PageKeys component to the same ListContainer and runs a frame, so the thumb and the scroll range
 * can be read at once. The tests press, drag or type through the driver and then compare the
 * list's ScrollOffset, which both components move.
 */
using System.Numerics;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class ScrollBarTests
{
    // A list of 40-unit rows in a 200-unit view at (100, 100), with a 10-unit bar at x 400.
    private static (HeadlessHost Host, UiDriver Driver, ListContainer List, ScrollBar Bar) Build(int rows)
    {
        var host = new HeadlessHost();
        ListContainer list = null!;
        ScrollBar bar = null!;
        TestScreens.Show(host, root =>
        {
            var e = root.AddChild("list").Place(100, 100, 300, 200);
            list = e.Add(new ListContainer { Padding = 0, Spacing = 0 });
            for (int i = 0; i < rows; i++)
                e.AddChild("row" + i).Place(0, 0, 300, 40).Add(new Button());
            bar = root.AddChild("bar").Place(400, 100, 10, 200).Add(new ScrollBar { List = list, MinThumb = 20 });
            root.Add(new PageKeys { List = list });
        });
        host.RunFrame();
        return (host, new UiDriver(host), list, bar);
    }

    [Fact]
    public void Dragging_the_thumb_scrolls_in_proportion_and_stops_at_the_ends()
    {
        var (host, driver, list, bar) = Build(10_000);
        // 10,000 rows of 40 less the 200 in view. In proportion the thumb would be 0.1 units high,
        // so MinThumb sets its height of 20.
        Assert.Equal(399_800, list.MaxScroll);
        Assert.Equal(new Geometry.RectF(0, 0, 10, 20), bar.Thumb);

        // The press lands 10 units down inside the thumb, so the drag moves it from there and no
        // track press is involved.
        host.Injected.PointerDown(new(405, 110));
        host.Injected.MovePointer(new(405, 200));
        driver.Flush();
        // 90 of the 180 units the thumb can travel: half way.
        Assert.Equal(list.MaxScroll / 2, list.ScrollOffset, 1);
        Assert.Equal(90, bar.Thumb.Y, 1);

        host.Injected.MovePointer(new(405, 900));
        host.Injected.PointerUp(new(405, 900));
        driver.Flush();
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
    }

    [Fact]
    public void A_press_on_the_track_and_the_page_keys_move_one_view_less_a_step()
    {
        var (host, driver, list, _) = Build(100);
        Assert.Equal(160, list.PageHeight);
        // This is 150 units down the track, well below the 20-unit thumb, so it counts as a press
        // on the track and moves one page.
        driver.ClickAt(new Vector2(405, 250));
        Assert.Equal(160, list.ScrollOffset);

        driver.Press(Key.PageDown);
        driver.Press(Key.PageDown);
        Assert.Equal(480, list.ScrollOffset);
        driver.Press(Key.PageUp);
        Assert.Equal(320, list.ScrollOffset);
        // Two presses get from 320 to the top; the others must leave the offset at 0.
        for (int i = 0; i < 30; i++) driver.Press(Key.PageUp);
        Assert.Equal(0, list.ScrollOffset);
    }

    [Fact]
    public void After_scrolling_far_only_the_rows_in_view_are_hit()
    {
        var (host, driver, list, _) = Build(10_000);
        list.ScrollOffset = 40 * 5_000;
        host.RunFrame();
        host.Injected.MovePointer(new(200, 110));
        driver.Flush();
        Assert.Equal("row5000", host.Root.Input.Hovered!.Name);
        host.Injected.Wheel(-1);
        driver.Flush();
        // The wheel moved the rows by three under a still pointer. A move of one unit stays inside
        // the top row and gives the new hovered element.
        host.Injected.MovePointer(new(200, 111));
        driver.Flush();
        Assert.Equal("row5003", host.Root.Input.Hovered!.Name);
    }

    [Fact]
    public void A_list_that_fits_has_no_bar_to_press()
    {
        // Three rows take 120 of the 200 units, so there is no range to scroll.
        var (host, driver, list, bar) = Build(3);
        Assert.False(bar.IsPointerTarget);
        driver.ClickAt(new Vector2(405, 250));
        driver.Press(Key.PageDown);
        Assert.Equal(0, list.ScrollOffset);
    }
}

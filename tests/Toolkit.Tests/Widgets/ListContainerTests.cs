/*
 * Checks a scrolling list: which rows it draws, how the wheel, a drag and the keys move it, and
 * how its rows reflow. Build shows a list of 40-unit rows in a 200-unit view and returns it with
 * the host and a renderer that records draw calls. The tests inject input through the host or a
 * driver, let the driver flush it, then read ScrollOffset or the recorded calls. A test that wants
 * the calls of one later frame clears the recorder just before running it.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class ListContainerTests
{
    /// <summary>
    /// The list is assigned inside the callback that builds the screen, so it is set by the time
    /// the tuple is returned. No frame is run here; a test that reads drawing or positions runs one
    /// itself.
    /// </summary>
    private static (HeadlessHost Host, ListContainer List, RecordingRenderer Renderer) Build(int rows)
    {
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        ListContainer list = null!;
        TestScreens.Show(host, root =>
        {
            // 200 units of view over 40-unit rows make five rows fit exactly, which the expected
            // texts and offsets below build on.
            var e = root.AddChild("list").Place(100, 100, 300, 200);
            list = e.Add(new ListContainer { Padding = 0, Spacing = 0 });
            for (int i = 0; i < rows; i++)
            {
                var row = e.AddChild("row" + i).Place(0, 0, 300, 40);
                row.Add(new Label { Text = "item " + i });
            }
        });
        return (host, list, renderer);
    }

    private static List<string> DrawnTexts(RecordingRenderer r) =>
        r.Calls.Where(c => c.Kind == "text").Select(c => c.Text!).ToList();

    [Fact]
    public void Only_the_rows_in_view_are_drawn_and_they_are_clipped()
    {
        // Of 1000 rows, 200 / 40 = 5 may be drawn. The clip is compared in canvas units, so it
        // equals the rectangle the list was placed at.
        var (host, _, renderer) = Build(1000);
        host.RunFrame();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "item " + i), DrawnTexts(renderer));
        Assert.Contains(renderer.Clips, c => c == new Geometry.RectF(100, 100, 300, 200));
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_within_the_content()
    {
        var (host, list, renderer) = Build(20);
        var driver = new UiDriver(host);
        host.Injected.MovePointer(new(200, 150));
        // A notch is three rows.
        host.Injected.Wheel(-1);
        driver.Flush();
        Assert.Equal(120, list.ScrollOffset);
        // A fraction of a notch scrolls by that fraction: half a notch up takes 60 from 120, then
        // one and a half down adds 180 to reach 240.
        host.Injected.Wheel(0.5f);
        driver.Flush();
        Assert.Equal(60, list.ScrollOffset);
        host.Injected.Wheel(-1.5f);
        driver.Flush();
        Assert.Equal(240, list.ScrollOffset);

        renderer.Clear();
        host.RunFrame();
        // At offset 240 six rows of 40 lie wholly above the view, so the first text drawn is that
        // of row 6.
        Assert.Equal("item 6", DrawnTexts(renderer)[0]);

        // The pointer goes up by 100 while pressed and the content follows it, so the offset grows
        // from 240 to 340.
        host.Injected.PointerDown(new(200, 250));
        host.Injected.MovePointer(new(200, 150));
        host.Injected.PointerUp(new(200, 150));
        driver.Flush();
        Assert.Equal(340, list.ScrollOffset, 3);

        // An offset set from code is clamped as well: 20 rows make 800 units, less the 200 in view
        // leaves 600 as the largest, and a negative value becomes 0.
        list.ScrollOffset = 10_000;
        Assert.Equal(20 * 40 - 200, list.ScrollOffset);
        list.ScrollOffset = -5;
        Assert.Equal(0, list.ScrollOffset);
    }

    [Fact]
    public void The_wheel_over_a_list_at_its_end_scrolls_the_list_around_it()
    {
        var host = new HeadlessHost();
        ListContainer outer = null!, inner = null!;
        TestScreens.Show(host, root =>
        {
            var body = root.AddChild("body").Place(0, 0, 400, 300);
            // The one child of the outer list is 900 units high, so the step is given here; three
            // steps of 40 make the 120 expected of a notch.
            outer = body.Add(new ListContainer { Padding = 0, Spacing = 0, ScrollStep = 40 });
            var content = body.AddChild("content").Place(0, 0, 400, 900);
            var list = content.AddChild("list").Place(0, 100, 400, 200);
            inner = list.Add(new ListContainer { Padding = 0, Spacing = 0 });
            for (int i = 0; i < 6; i++) list.AddChild("row" + i).Place(0, 0, 400, 40);
        });
        var driver = new UiDriver(host);
        host.Injected.MovePointer(new(200, 150));
        // The inner list scrolls first, to its end (240 - 200 = 40) ...
        host.Injected.Wheel(-1);
        driver.Flush();
        // A notch is worth 120 but the inner list has just 40 left. The remaining 80 is dropped,
        // not handed to the outer list in the same turn.
        Assert.Equal((40f, 0f), (inner.ScrollOffset, outer.ScrollOffset));
        // ... then the list around it takes the turns, the pointer still over the inner list.
        host.Injected.Wheel(-1);
        driver.Flush();
        Assert.Equal((40f, 120f), (inner.ScrollOffset, outer.ScrollOffset));
        // Up again: the inner list first, back to its top, then the outer one.
        host.Injected.MovePointer(new(200, 100 - 120 + 50));
        host.Injected.Wheel(1);
        driver.Flush();
        Assert.Equal((0f, 120f), (inner.ScrollOffset, outer.ScrollOffset));
        host.Injected.Wheel(1);
        driver.Flush();
        Assert.Equal((0f, 0f), (inner.ScrollOffset, outer.ScrollOffset));
    }

    // A control in a row that takes the focus and uses no key.
    private sealed class RowControl : Component, ISelectable
    {
        public void OnSelect() { }
        public void OnDeselect() { }
    }

    [Fact]
    public void Home_End_and_the_page_keys_reach_the_list_when_it_or_a_control_in_a_row_has_the_focus()
    {
        var (host, list, renderer) = Build(10_000);
        var driver = new UiDriver(host);
        // The row elements get these two after the screen is shown: one control that leaves the
        // keys unused and one field that uses some of them.
        var control = list.Element.Child("row1")!.Add(new RowControl());
        var field = list.Element.Child("row2")!.Add(new TextField { Text = "abc" });
        host.RunFrame();

        // A click on a row that is no control gives the list the focus.
        driver.ClickAt(new(200, 110));
        Assert.Same(list, host.Root.Input.Selected);
        renderer.Clear();
        host.RunFrame();
        // The recorder was cleared after the click, so this stroke comes from a frame drawn with
        // the list focused. Its transform starts at the list's own corner, not at a row's.
        Assert.Contains(renderer.Calls, c => c.Kind == "stroke" && c.Transform.Translation == new System.Numerics.Vector2(100, 100));
        driver.Press(Key.End);
        Assert.Equal(10_000 * 40 - 200, list.ScrollOffset);
        renderer.Clear();
        host.RunFrame();
        Assert.Equal("item 9999", DrawnTexts(renderer)[^1]);
        driver.Press(Key.PageUp);
        // A page is the view less one row, 200 - 40 = 160, so one row stays in sight across a page
        // turn.
        Assert.Equal(10_000 * 40 - 200 - 160, list.ScrollOffset);
        driver.Press(Key.Home);
        Assert.Equal(0, list.ScrollOffset);
        driver.Press(Key.PageDown);
        driver.Press(Key.PageDown);
        Assert.Equal(320, list.ScrollOffset);

        // From a focused control in a row, the press comes up to the list.
        host.Root.Input.Select(control);
        driver.Press(Key.End);
        Assert.Equal(list.MaxScroll, list.ScrollOffset);

        // A field in a row keeps Home and End for its caret; PageUp it does not use.
        host.Root.Input.Select(field);
        driver.Press(Key.Home);
        // The list is at its end from the step before; had Home reached it, the offset would be 0.
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
        driver.Press(Key.PageUp);
        Assert.Equal(list.MaxScroll - 160, list.ScrollOffset);

        // With the focus elsewhere, the keys are not the list's.
        host.Root.Input.Select(null);
        driver.Press(Key.Home);
        Assert.Equal(list.MaxScroll - 160, list.ScrollOffset);
    }

    [Fact]
    public void Clicking_a_row_by_path_scrolls_it_into_view_first()
    {
        var (host, list, _) = Build(50);
        int clicked = -1;
        // Row 30 starts at 30 * 40 = 1200, far below the 200-unit view, so the click can land on
        // it only after a scroll. The -1 in clicked tells a missed click from a hit.
        var row = list.Element.Child("row30")!;
        row.Add(new Button()).OnClick.AddListener(() => clicked = 30);
        new UiDriver(host).Click("list/row30");
        Assert.Equal(30, clicked);
        Assert.True(list.ScrollOffset > 0);
    }

    [Fact]
    public void Added_removed_and_hidden_rows_reflow()
    {
        var (host, list, _) = Build(3);
        host.RunFrame();
        var e = list.Element;
        e.Child("row0")!.Destroy();
        // This frame lets the removal take effect alone, before a row is hidden and another added.
        host.RunFrame();
        e.Child("row2")!.Active = false;
        e.AddChild("row3").Place(0, 0, 300, 40);
        host.RunFrame();
        // Rows 1 and 3 are left to place. The hidden row 2 takes no space, so row 3 follows at 40
        // and the content is 80 high.
        Assert.Equal(0, e.Child("row1")!.Position.Y);
        Assert.Equal(40, e.Child("row3")!.Position.Y);
        Assert.Equal(80, list.ContentHeight);
    }
}

/*
 * Checks a virtual list, which keeps elements only for the rows in view, while it scrolls, loses
 * rows, is clicked and is dragged by its scrollbar. Build puts the list, its row template and a
 * scrollbar on a headless host with Items as the source, and runs one frame so that rows exist.
 * Each test then changes the offset, the source or the pointer, runs frames and reads the rows
 * back with Shown. Rows are 40 high without padding or spacing, so the expected indexes follow
 * from the offset divided by 40.
 */
using System.Numerics;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class VirtualListTests
{
    // Rows named "item N", each with a label and a button that records its row's name.
    private sealed class Items(int count) : IRowSource
    {
        public readonly List<string> Names = Enumerable.Range(0, count).Select(i => "item " + i).ToList();
        public readonly List<string> Pressed = new();
        public int Version { get; set; }
        public int Count => Names.Count;
        /// <summary>
        /// The key is the name, not the index, so an item keeps its key when rows before it are
        /// removed.
        /// </summary>
        public object KeyOf(int index) => Names[index];

        /// <summary>
        /// The element is renamed with its row, so "item 500" is found at list/item_500; the
        /// underscore keeps that path one word in a script line.
        /// </summary>
        public void Bind(Element row, int index)
        {
            row.Name = Names[index].Replace(' ', '_');
            row.Child("Label")!.Require<Label>().Text = Names[index];
        }
    }

    private static (HeadlessHost Host, VirtualList List, Items Items, RecordingRenderer Renderer) Build(int rows, float height = 200)
    {
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        var items = new Items(rows);
        VirtualList list = null!;
        TestScreens.Show(host, root =>
        {
            var template = root.AddChild("Row").Place(0, 0, 300, 40);
            template.AddChild("Label").Place(0, 0, 200, 40).Add(new Label());
            var button = template.AddChild("Press").Place(220, 0, 60, 40).Add(new Button());
            var label = template.Child("Label")!.Require<Label>();
            button.OnClick.AddListener(() => items.Pressed.Add(label.Text));
            template.Active = false;
            var e = root.AddChild("list").Place(100, 100, 300, height);
            list = e.Add(new VirtualList { Padding = 0, Spacing = 0, Source = items, Template = template });
            root.AddChild("bar").Place(410, 100, 10, height).Add(new ScrollBar { List = list });
        });
        host.RunFrame();
        return (host, list, items, renderer);
    }

    /// <summary>
    /// Needs each child of the list to be a row with a Label, and takes their order as the order on
    /// screen.
    /// </summary>
    private static List<string> Shown(VirtualList list) =>
        list.Element.Children.Select(r => r.Child("Label")!.Require<Label>().Text).ToList();

    [Fact]
    public void Only_the_rows_in_view_are_elements_shown_again_as_the_list_scrolls_and_the_view_fills_its_height()
    {
        var (host, list, items, renderer) = Build(100_000);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "item " + i), Shown(list));
        Assert.Contains(renderer.Clips, c => c == new Geometry.RectF(100, 100, 300, 200));

        // Half a row down, a sixth row shows in part; a wheel notch is three rows.
        list.ScrollOffset = 20;
        host.RunFrame();
        // The view now spans 20 to 220, which touches rows 0 to 5.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "item " + i), Shown(list));
        var driver = new UiDriver(host);
        host.Injected.MovePointer(new(200, 150));
        host.Injected.Wheel(-1);
        driver.Flush();
        Assert.Equal("item 3", Shown(list)[0]);
        // The old offset of 20 plus three rows of 40 gives 140, halfway into row 3.
        Assert.Equal(140, list.ScrollOffset);

        // A taller element holds more rows, still only those in view.
        list.Element.Size = new Vector2(300, 400);
        host.RunFrame();
        // The view spans 140 to 540, from the middle of row 3 to the middle of row 13: eleven
        // rows.
        Assert.Equal(Enumerable.Range(3, 11).Select(i => "item " + i), Shown(list));

        // Rows taken away are shown no more; a row at the end comes into view at End.
        items.Names.RemoveRange(0, 99_990);
        // The names are a plain list that raises no event, so Version is raised by hand to mark
        // the change.
        items.Version++;
        host.RunFrame();
        Assert.Equal(Enumerable.Range(99_990, 10).Select(i => "item " + i), Shown(list));
        // Ten rows of 40 just fill the height of 400, so nothing is left to scroll and the offset
        // of 140 must fall to 0.
        Assert.Equal(0, list.ScrollOffset);
    }

    [Fact]
    public void The_driver_and_show_row_reach_a_row_far_down_and_a_click_acts_on_that_row()
    {
        var (host, list, items, _) = Build(1000);
        var driver = new UiDriver(host);
        Assert.False(driver.Exists("list/item_500"));
        var output = new StringWriter();
        var script = ScriptParser.Parse(["show-row list 500", "click list/item_500/Press", "expect list/item_500/Label item 500"]);
        int code = new ScriptRunner(driver, new NoServices(), output, output).Run(script);
        Assert.True(code == 0, output.ToString());
        Assert.Equal(new[] { "item 500" }, items.Pressed);
        Assert.Contains("item 500", Shown(list));

        // A row only partly in view is scrolled in before the click, and the click reaches it.
        list.ScrollOffset = 20;
        host.RunFrame();
        driver.Click("list/item_0/Press");
        Assert.Equal(new[] { "item 500", "item 0" }, items.Pressed);
        Assert.Equal(0, list.ScrollOffset);

        // Rows run from 0 to 999, so 1000 is the first index past the end.
        var missing = Assert.Throws<ElementNotFoundException>(() => driver.ShowRow("list", 1000));
        Assert.Contains("1000 rows", missing.Message);
    }

    [Fact]
    public void Dragging_the_scrollbar_to_the_end_shows_the_last_rows()
    {
        var (host, list, _, _) = Build(10_000);
        var driver = new UiDriver(host);
        var bar = driver.Find("bar").Require<ScrollBar>();
        // The thumb's centre is relative to the bar, which stands at y = 100; x = 415 is the
        // middle of its width.
        var start = new Vector2(415, 100 + bar.Thumb.Center.Y);
        host.Injected.PointerDown(start);
        host.Injected.MovePointer(start with { Y = 150 });
        // The bar ends at y = 300, so 900 is far past it and the offset must stop at MaxScroll.
        host.Injected.MovePointer(start with { Y = 900 });
        host.Injected.PointerUp(start with { Y = 900 });
        driver.Flush();
        host.RunFrame();
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
        Assert.Equal("item 9999", Shown(list)[^1]);
    }

    private sealed class NoServices : IScriptServices
    {
        public void WriteSetting(string key, string value) { }
        public bool HasLogMessage(string message) => false;
    }
}

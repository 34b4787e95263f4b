using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class ListContainerTests
{
    private static (HeadlessHost Host, ListContainer List, RecordingRenderer Renderer) Build(int rows)
    {
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        ListContainer list = null!;
        TestScreens.Show(host, root =>
        {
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
        host.Injected.Wheel(-2);
        driver.Flush();
        Assert.Equal(80, list.ScrollOffset);

        renderer.Clear();
        host.RunFrame();
        Assert.Equal("item 2", DrawnTexts(renderer)[0]);

        host.Injected.PointerDown(new(200, 250));
        host.Injected.MovePointer(new(200, 150));
        host.Injected.PointerUp(new(200, 150));
        driver.Flush();
        Assert.Equal(180, list.ScrollOffset, 3);

        list.ScrollOffset = 10_000;
        Assert.Equal(20 * 40 - 200, list.ScrollOffset);
        list.ScrollOffset = -5;
        Assert.Equal(0, list.ScrollOffset);
    }

    [Fact]
    public void Clicking_a_row_by_path_scrolls_it_into_view_first()
    {
        var (host, list, _) = Build(50);
        int clicked = -1;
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
        host.RunFrame();
        e.Child("row2")!.Active = false;
        e.AddChild("row3").Place(0, 0, 300, 40);
        host.RunFrame();
        Assert.Equal(0, e.Child("row1")!.Position.Y);
        Assert.Equal(40, e.Child("row3")!.Position.Y);
        Assert.Equal(80, list.ContentHeight);
    }
}

/*
 * Checks which element gets pointer events and in what order, using probes that record each
 * callback as a word in their own list. Every test shows a small tree on a fresh headless host,
 * sends clicks through a driver or raw presses and moves through the host's injected input, and
 * then reads the lists. The lists are never cleared, so a later assertion in the same test
 * includes what earlier clicks left behind. Positions are chosen by overlap: a point inside two
 * rectangles shows which one wins, and a point inside only one shows the fallback.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Input;

public class PointerTests
{
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IDragHandler
    {
        public List<string> Events { get; } = new();
        /// <summary>
        /// The probes' elements carry nothing visible, so the probe itself has to offer them as
        /// targets for the pointer.
        /// </summary>
        public override bool IsPointerTarget => true;
        public void OnPointerDown(PointerEvent e) => Events.Add("down");
        public void OnPointerUp(PointerEvent e) => Events.Add("up");
        public void OnPointerClick(PointerEvent e) => Events.Add("click");
        public void OnPointerEnter(PointerEvent e) => Events.Add("enter");
        public void OnPointerExit(PointerEvent e) => Events.Add("exit");
        /// <summary>
        /// Begin, move and end of a drag get separate words, so a test can tell a drag that started
        /// from one that merely went on.
        /// </summary>
        public void OnBeginDrag(PointerEvent e) => Events.Add("begin-drag");
        public void OnDrag(PointerEvent e) => Events.Add("drag");
        public void OnEndDrag(PointerEvent e) => Events.Add("end-drag");
    }

    [Fact]
    public void An_element_that_ignores_the_pointer_lets_it_through_with_its_subtree_while_still_drawn()
    {
        var host = new HeadlessHost();
        Probe below = null!, above = null!, inner = null!;
        Element cover = null!;
        TestScreens.Show(host, root =>
        {
            below = root.AddChild("below").Place(0, 0, 200, 200).Add(new Probe());
            // The cover spans 50 to 150 on both axes and its inner child fills it, so the point
            // (100, 100) lies in all three probes' rectangles.
            cover = root.AddChild("cover").Place(50, 50, 100, 100);
            above = cover.Add(new Probe());
            inner = cover.AddChild("inner").Place(0, 0, 100, 100).Add(new Probe());
        });
        var driver = new UiDriver(host);

        // The flag is set on the cover alone, yet the inner probe must stay empty too: the whole
        // subtree is passed over and the click lands on the element below.
        cover.IgnoresPointer = true;
        driver.ClickAt(new(100, 100));
        Assert.Contains("click", below.Events);
        Assert.Empty(above.Events);
        Assert.Empty(inner.Events);

        cover.IgnoresPointer = false;
        driver.ClickAt(new(100, 100));
        // With the flag off, the inner child is the topmost of the three and gets the click. The
        // probe below still holds its earlier "click", so only the inner list is checked here.
        Assert.Contains("click", inner.Events);
    }

    [Fact]
    public void The_topmost_element_under_the_pointer_gets_the_events()
    {
        var host = new HeadlessHost();
        Probe below = null!, above = null!;
        TestScreens.Show(host, root =>
        {
            below = root.AddChild("below").Place(0, 0, 200, 200).Add(new Probe());
            above = root.AddChild("above").Place(50, 50, 100, 100).Add(new Probe());
        });
        var driver = new UiDriver(host);

        // (100, 100) is inside both rectangles, and the one added later lies on top. Its list must
        // be complete and the other empty, since even hover does not reach the element beneath.
        driver.ClickAt(new(100, 100));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, above.Events);
        Assert.Empty(below.Events);

        // (20, 20) is inside the lower element only, as the upper one starts at 50. Moving there
        // adds "exit" to the upper list before the lower one gets its own full click.
        driver.ClickAt(new(20, 20));
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, above.Events);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, below.Events);
    }

    [Fact]
    public void Every_handler_on_the_element_hears_hover_press_and_release_but_one_click()
    {
        var host = new HeadlessHost();
        Probe first = null!, second = null!;
        TestScreens.Show(host, root =>
        {
            var e = root.AddChild("e").Place(0, 0, 100, 100);
            // Both probes sit on the same element, so the pointer hits them together and only the
            // way events are handed out can make their lists differ.
            first = e.Add(new Probe());
            second = e.Add(new Probe());
        });
        new UiDriver(host).ClickAt(new(50, 50));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, first.Events);
        // The click goes to the handler added first and ends there, while enter, down and up reach
        // both.
        Assert.Equal(new[] { "enter", "down", "up" }, second.Events);
    }

    [Fact]
    public void A_modal_panel_blocks_what_lies_under_it_even_outside_its_rectangle()
    {
        var host = new HeadlessHost();
        int clicks = 0;
        Element modal = null!;
        TestScreens.Show(host, root =>
        {
            root.AddChild("button").Place(0, 0, 100, 100).Add(new Button()).OnClick.AddListener(() => clicks++);
            // The dialog covers 400 to 700 across and 300 to 500 down, so a click at (50, 50) is
            // far outside it but inside the button.
            modal = root.AddChild("dialog").Place(400, 300, 300, 200);
            modal.Add(new Panel());
            modal.Modal = true;
        });
        var driver = new UiDriver(host);
        driver.ClickAt(new(50, 50));
        Assert.Equal(0, clicks);
        // Hiding the dialog lifts the block, and the same click now counts. This also proves that
        // the button was reachable at that point all along.
        modal.Active = false;
        driver.ClickAt(new(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drag_past_the_threshold_replaces_the_click()
    {
        var host = new HeadlessHost();
        Probe probe = null!;
        TestScreens.Show(host, root => probe = root.AddChild("p").Place(0, 0, 300, 300).Add(new Probe()));
        var input = host.Injected;
        // Raw input is used because a driver click would press and release at one point, with no
        // movement between.
        input.PointerDown(new(100, 100));
        input.MovePointer(new(100, 130));
        input.MovePointer(new(100, 160));
        input.PointerUp(new(100, 160));
        new UiDriver(host).Flush();
        // Two moves of 30 give one "begin-drag" and two "drag" entries, so the first move is
        // already past the threshold and counts as a drag itself. The release brings "up" before
        // "end-drag", and no click.
        Assert.Equal(new[] { "enter", "down", "begin-drag", "drag", "drag", "up", "end-drag" }, probe.Events);
    }

    [Fact]
    public void A_release_away_from_the_pressed_element_is_no_click()
    {
        var host = new HeadlessHost();
        Probe a = null!;
        TestScreens.Show(host, root =>
        {
            a = root.AddChild("a").Place(0, 0, 100, 100).Add(new Probe());
            root.AddChild("b").Place(500, 0, 100, 100).Add(new Probe());
        });
        host.Injected.PointerDown(new(50, 50));
        // The release at x = 550 falls inside the second element, which spans 500 to 600, so press
        // and release have different targets.
        host.Injected.PointerUp(new(550, 50));
        new UiDriver(host).Flush();
        Assert.DoesNotContain("click", a.Events);
    }
}

/*
 * Checks which control has the focus after a screen change. Returning to a screen directly from
 * the one opened from it restores the focus that was left there, and any other route starts at the
 * first field. Host registers three screens whose factories build new elements on each opening, so
 * the focus cannot be restored by keeping the old control. Open runs one step after the change,
 * and the tests read the focus only after that step.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Screens;

public class FocusOnReturnTests
{
    // "Hub" holds a field and three buttons; "A" and "B" each a field and a button.
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Root.Screens.Register("Hub", () =>
        {
            var root = new Element("Hub").Place(0, 0, 1280, 800);
            root.AddChild("Search").Place(20, 20, 300, 32).Add(new TextField());
            // Places the tiles at y 100, 160 and 220, below the search field and in the order in
            // which Tab is expected to reach them.
            for (int i = 1; i <= 3; i++) root.AddChild("Tile" + i).Place(20, 40 + 60 * i, 300, 48).Add(new Button());
            return root;
        });
        foreach (var name in new[] { "A", "B" })
            host.Root.Screens.Register(name, () =>
            {
                var root = new Element(name).Place(0, 0, 1280, 800);
                root.AddChild("Field").Place(20, 20, 300, 32).Add(new TextField());
                root.AddChild("Back").Place(20, 80, 300, 48).Add(new Button());
                return root;
            });
        return host;
    }

    /// <summary>
    /// Gives the path of the focused element, or null when nothing has the focus.
    /// </summary>
    private static string? Focused(HeadlessHost host) => host.Root.Input.FocusedElement?.Path;

    private static void Open(HeadlessHost host, UiDriver driver, string name)
    {
        host.Root.Screens.Open(name);
        driver.Step();
    }

    [Fact]
    public void Back_on_the_screen_a_screen_was_opened_from_the_focus_is_where_it_was_left()
    {
        var host = Host();
        var driver = new UiDriver(host);
        Open(host, driver, "Hub");
        Assert.Equal("Search", Focused(host));
        // From Search, the first Tab goes to Tile1 and the second to Tile2.
        driver.Press(Key.Tab);
        driver.Press(Key.Tab);
        Assert.Equal("Tile2", Focused(host));

        Open(host, driver, "A");
        Assert.Equal("Field", Focused(host));
        Open(host, driver, "Hub");

        Assert.Equal("Tile2", Focused(host));
        // Tab must go on from the restored control; starting over from the first field would not
        // give Tile3.
        driver.Press(Key.Tab);
        Assert.Equal("Tile3", Focused(host));
    }

    [Fact]
    public void A_screen_reached_any_other_way_starts_at_its_first_field()
    {
        var host = Host();
        var driver = new UiDriver(host);
        Open(host, driver, "Hub");
        // Selects the button directly, so the test does not depend on the number of Tabs.
        host.Root.Input.Select(host.Root.Screens.Current!.Find("Tile3")!.Components.OfType<Button>().Single());
        Open(host, driver, "A");
        Open(host, driver, "B");
        // Hub is reached from B, which was opened from A and not from Hub, so the focus left on
        // Tile3 no longer counts.
        Open(host, driver, "Hub");
        Assert.Equal("Search", Focused(host));

        // A control that can no longer take the focus is skipped for the first field as well.
        host.Root.Input.Select(host.Root.Screens.Current!.Find("Tile1")!.Components.OfType<Button>().Single());
        Open(host, driver, "A");
        // Opened without the helper, because the new button must be disabled before the step after
        // which the focus is read.
        host.Root.Screens.Open("Hub").Find("Tile1")!.Components.OfType<Button>().Single().Interactable = false;
        driver.Step();
        Assert.Equal("Search", Focused(host));
    }
}

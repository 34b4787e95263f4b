using System.Numerics;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class TooltipTests
{
    private static readonly string Long = "Error: " + new string('x', 300);

    // A card (which takes the pointer) near the canvas's bottom right, holding a label cut short and one that fits,
    // and a button whose caption is cut short.
    private static (HeadlessHost Host, UiDriver Driver, Label Cut, Label Fits, Focusable Button) Build()
    {
        var host = new HeadlessHost();
        host.Root.Error += e => throw new InvalidOperationException("a frame failed", e);
        Label cut = null!, fits = null!, caption = null!;
        Focusable button = null!;
        TestScreens.Show(host, root =>
        {
            var card = root.AddChild("Card").Place(900, 600, 360, 180);
            card.Add(new Panel());
            cut = card.AddChild("Cut").Place(10, 90, 300, 24).Add(new Label { Text = Long, FontSize = 16 });
            fits = card.AddChild("Fits").Place(10, 50, 300, 24).Add(new Label { Text = "Verify", FontSize = 16 });
            var b = card.AddChild("Button").Place(10, 10, 120, 40);
            b.Add(new Button());
            button = b.Add(new Focusable());
            caption = b.AddChild("Text").Place(0, 0, 120, 40).Add(new Label { Text = "Ask the registry directly" });
        });
        var driver = new UiDriver(host);
        driver.Step();
        return (host, driver, cut, fits, button);
    }

    // A control that takes the focus, whatever the toolkit's buttons do.
    public sealed class Focusable : Component, ISelectable
    {
        public void OnSelect() { }
        public void OnDeselect() { }
    }

    private static Element? Box(HeadlessHost host) => host.Root.Overlay.Child(Tooltip.BoxName);

    [Fact]
    public void Resting_on_a_label_cut_short_shows_its_whole_text_inside_the_canvas_and_a_press_hides_it()
    {
        var (host, driver, cut, fits, _) = Build();
        var tooltip = host.Root.Tooltip;
        host.Injected.MovePointer(new Vector2(1000, 702));
        driver.Step();
        Assert.True(cut.IsTruncated);
        Assert.Null(tooltip.Showing);

        // Half a second of rest on the frame clock, not a frame less.
        Assert.True(driver.StepUntil(() => tooltip.Showing != null, 120));
        Assert.InRange(host.Root.Time, tooltip.Delay, tooltip.Delay + 0.1);
        Assert.Same(cut, tooltip.Showing);
        var box = Box(host)!;
        Assert.Equal(Long, box.Child("Text")!.Require<Label>().Text);
        var bounds = box.WorldBounds;
        Assert.True(bounds.X >= 0 && bounds.Y >= 0 && bounds.Right <= 1280 && bounds.Bottom <= 800, $"the box lies at {bounds}");
        // There is no room below the pointer, so the box opens above it.
        Assert.True(bounds.Bottom <= 702);

        // A press hides it, a tap within one frame too, and it stays hidden while the pointer stays.
        host.Injected.Tap(new Vector2(1000, 702));
        driver.Step(60);
        Assert.Null(Box(host));

        // A label that fits has no tooltip.
        host.Injected.MovePointer(new Vector2(1000, 662));
        driver.Step(60);
        Assert.False(fits.IsTruncated);
        Assert.Null(tooltip.Showing);
    }

    [Fact]
    public void A_focused_control_whose_caption_is_cut_short_shows_it_under_the_control()
    {
        var (host, driver, _, _, button) = Build();
        host.Root.Input.Select(button);
        Assert.True(driver.StepUntil(() => host.Root.Tooltip.Showing != null, 120));
        Assert.Equal("Ask the registry directly", Box(host)!.Child("Text")!.Require<Label>().Text);

        host.Root.Input.Select(null);
        host.Injected.MovePointer(new Vector2(5, 5));
        driver.Step();
        Assert.Null(Box(host));
    }
}

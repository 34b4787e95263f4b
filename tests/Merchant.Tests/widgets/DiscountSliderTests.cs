using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Widgets;

public class DiscountSliderTests
{
    private const string SliderPath = "Body/Cards/Discount/DiscountSlider";

    [Fact]
    public void Tab_reaches_the_discount_slider_and_its_keys_show_what_a_drag_to_the_same_value_shows()
    {
        using var _ = new CultureScope("en-US");
        using var app = new AppHarness();
        app.Open(ScreenNames.Dashboard);
        app.Driver.Step(2);
        var slider = app.Driver.Find(SliderPath).Require<Slider>();
        string Shown() => app.Driver.TextOf("Body/Cards/Discount/DiscountValue")!;
        Assert.Equal("15%", Shown());

        var order = app.Host.Root.Input.TabOrder();
        Assert.Contains(slider, order);
        for (int i = 0; i <= order.Count && app.Host.Root.Input.Selected != slider; i++) app.Driver.Press(Key.Tab);
        Assert.Same(slider, app.Host.Root.Input.Selected);
        var before = slider.Element.WorldBounds;

        app.Driver.Press(Key.Right);
        Assert.Equal("16%", Shown());
        app.Driver.Press(Key.PageUp);
        Assert.Equal("26%", Shown());
        app.Driver.Press(Key.End);
        Assert.Equal("100%", Shown());
        app.Driver.Press(Key.Home);
        Assert.Equal("0%", Shown());
        // The page keys and Home/End were the slider's: the cards did not scroll under it.
        Assert.Equal(before, slider.Element.WorldBounds);

        // A press at 26 % of the track shows the same as the keys did there.
        var track = slider.Element.WorldBounds;
        app.Driver.ClickAt(new(track.X + track.Width * 0.26f, track.Center.Y));
        Assert.Equal("26%", Shown());
        app.Driver.Press(Key.Left);
        Assert.Equal("25%", Shown());

        // Shift+Tab leaves it backwards.
        app.Driver.Press(Key.Tab, shift: true);
        Assert.NotSame(slider, app.Host.Root.Input.Selected);
    }
}

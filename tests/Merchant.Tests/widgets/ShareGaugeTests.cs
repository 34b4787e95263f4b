/*
 * Checks the gauges that turn plain numbers into shares, shown as bar heights, ring segments, a
 * scaled hill or a wave position, together with their text labels. Each test builds a gauge with
 * its numbers and the elements it drives, steps one frame so that the gauge writes to them, and
 * then reads the elements and labels. A CultureScope is held for the whole test because the labels
 * are formatted numbers. Several tests leave some elements or labels unset, which the gauges must
 * accept without an error.
 */
using System.Numerics;
using Tallora.Merchant.Widgets;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Widgets;

public class ShareGaugeTests
{
    private static Label NewLabel(Element root, string name) => root.AddChild(name).Add(new Label());

    /// <summary>
    /// The pivot is moved to the middle so that a rotation turns the ring around its own centre.
    /// The radial fill gives a segment its length and the element's rotation gives its start.
    /// </summary>
    private static Image NewRing(Element root, string name)
    {
        var e = root.AddChild(name).Place(100, 100, 100, 100);
        e.Pivot = new Vector2(0.5f, 0.5f);
        return e.Add(new Image { FillMethod = FillMethod.Radial360, RingWidth = 10 });
    }

    /// <summary>
    /// The bars are cumulative, scaled to the height of d. For 1, 2, 3, 4 the total is 10, so a is
    /// 400 * 1/10 = 40, b is 400 * 3/10 = 120 and c is 400 * 6/10 = 240, while each label shows its
    /// own share alone. In the second row 12.5 becomes 12 and 37.5 becomes 38: halves round to the
    /// even number.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 4f, 40f, 120f, 240f, "10%", "20%", "30%", "40%")]
    [InlineData(1f, 3f, 4f, 0f, 50f, 200f, 400f, "12%", "38%", "50%", "0%")]
    [InlineData(1f, 1f, 1f, 1f, 100f, 200f, 300f, "25%", "25%", "25%", "25%")]
    // No total, no proportions: empty bars and 0 rather than NaN.
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, "0%", "0%", "0%", "0%")]
    public void FourPercent_stacks_cumulative_bars_and_labels_whole_percent(float n1, float n2, float n3, float n4,
        float ha, float hb, float hc, string l1, string l2, string l3, string l4)
    {
        using var _ = new CultureScope("en-US");
        FourPercent gauge = null!;
        Element d = null!;
        var stage = new WidgetStage(root =>
        {
            // The full bar: its width of 380 is given to the other three and its height of 400
            // stands for the whole. The gauge leaves its size alone.
            d = root.AddChild("d").Place(0, 0, 380, 400);
            gauge = root.Add(new FourPercent
            {
                no1 = n1, no2 = n2, no3 = n3, no4 = n4,
                a = root.AddChild("a"), b = root.AddChild("b"), c = root.AddChild("c"), d = d,
                t1 = NewLabel(root, "t1"), t2 = NewLabel(root, "t2"), t3 = NewLabel(root, "t3"), t4 = NewLabel(root, "t4"),
            });
        });
        stage.Step();
        Assert.Equal(new Vector2(380, ha), gauge.a!.Size, new Vector2Comparer(0.001f));
        Assert.Equal(new Vector2(380, hb), gauge.b!.Size, new Vector2Comparer(0.001f));
        Assert.Equal(new Vector2(380, hc), gauge.c!.Size, new Vector2Comparer(0.001f));
        Assert.Equal(new Vector2(380, 400), d.Size);
        Assert.Equal([l1, l2, l3, l4], new[] { gauge.t1!.Text, gauge.t2!.Text, gauge.t3!.Text, gauge.t4!.Text });
    }

    /// <summary>
    /// No number is set, so the labels show the defaults: the first value has no share and the
    /// fourth has all of it. The bars are left out too, so the labels must work without them.
    /// </summary>
    [Fact]
    public void FourPercent_defaults_give_the_whole_to_the_fourth_value()
    {
        using var _ = new CultureScope("en-US");
        FourPercent gauge = null!;
        var stage = new WidgetStage(root => gauge = root.Add(new FourPercent { t4 = NewLabel(root, "t4"), t1 = NewLabel(root, "t1") }));
        stage.Step();
        Assert.Equal(("0%", "100%"), (gauge.t1!.Text, gauge.t4!.Text));
    }

    /// <summary>
    /// Three equal values fill a third of the circle each. The second ring starts after one share,
    /// -(1/3) * 360 = -120 degrees, and the third after two, -240. The label keeps seven
    /// significant digits, where FourPercent shows a whole percent.
    /// </summary>
    [Fact]
    public void ThreePercent_turns_each_segment_by_the_shares_before_it_and_labels_unrounded()
    {
        using var _ = new CultureScope("en-US");
        ThreePercent gauge = null!;
        var stage = new WidgetStage(root => gauge = root.Add(new ThreePercent
        {
            no1 = 1, no2 = 1, no3 = 1, a = NewRing(root, "a"), b = NewRing(root, "b"), c = NewRing(root, "c"),
            t1 = NewLabel(root, "t1"), t2 = NewLabel(root, "t2"), t3 = NewLabel(root, "t3"),
        }));
        stage.Step();
        Assert.All(new[] { gauge.t1!, gauge.t2!, gauge.t3! }, t => Assert.Equal("33.33334%", t.Text));
        Assert.All(new[] { gauge.a!, gauge.b!, gauge.c! }, i => Assert.Equal(1f / 3, i.FillAmount, 5));
        Assert.Equal(0f, gauge.a!.Element.Rotation);
        Assert.Equal(-120f, gauge.b!.Element.Rotation, 3);
        Assert.Equal(-240f, gauge.c!.Element.Rotation, 3);
    }

    /// <summary>
    /// The first ring is given a rotation of 15 beforehand and must keep it, unlike in
    /// ThreePercent, where the first ring is expected at 0. The others turn by the quarters before
    /// them without adding those 15 degrees: -90, -180 and -270.
    /// </summary>
    [Fact]
    public void FourCirclePercent_leaves_the_first_segment_as_configured_and_turns_the_rest()
    {
        using var _ = new CultureScope("en-US");
        FourCirclePercent gauge = null!;
        var stage = new WidgetStage(root =>
        {
            gauge = root.Add(new FourCirclePercent
            {
                no1 = 1, no2 = 1, no3 = 1, no4 = 1,
                a = NewRing(root, "a"), b = NewRing(root, "b"), c = NewRing(root, "c"), d = NewRing(root, "d"),
                t1 = NewLabel(root, "t1"), t4 = NewLabel(root, "t4"),
            });
            gauge.a!.Element.Rotation = 15;
        });
        stage.Step();
        Assert.Equal(15f, gauge.a!.Element.Rotation);
        Assert.Equal([-90f, -180f, -270f], new[] { gauge.b!.Element.Rotation, gauge.c!.Element.Rotation, gauge.d!.Element.Rotation });
        Assert.Equal(("25%", "25%"), (gauge.t1!.Text, gauge.t4!.Text));
    }

    /// <summary>
    /// With the other values at their defaults the first one is the whole, 100%. Setting no2 to 1
    /// doubles the total, and the next frame must show 50% without any call to refresh the gauge.
    /// </summary>
    [Fact]
    public void A_changed_value_shows_in_the_next_frame()
    {
        using var _ = new CultureScope("en-US");
        ThreePercent gauge = null!;
        var stage = new WidgetStage(root => gauge = root.Add(new ThreePercent { no1 = 1, t1 = NewLabel(root, "t1") }));
        stage.Step();
        Assert.Equal("100%", gauge.t1!.Text);
        gauge.no2 = 1;
        stage.Step();
        Assert.Equal("50%", gauge.t1!.Text);
    }

    /// <summary>
    /// The vertical scale is the value divided by 100, and the other two axes stay at 1. The value
    /// is taken as a percentage already, not as a share of a total, and is not capped: 250 gives
    /// 2.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.01f, "1")]
    [InlineData(72f, 0.72f, "72")]
    [InlineData(250f, 2.5f, "250")]
    public void HillPercent_scales_the_hill_and_shows_the_number_without_a_percent_sign(float value, float scale, string label)
    {
        using var _ = new CultureScope("en-US");
        HillPercent gauge = null!;
        var stage = new WidgetStage(root => gauge = root.Add(new HillPercent { no1 = value, a = root.AddChild("hill"), t1 = NewLabel(root, "t1") }));
        stage.Step();
        Assert.Equal(new Vector3(1, scale, 1), gauge.a!.Scale, new Vector3Comparer(1e-6f));
        Assert.Equal(label, gauge.t1!.Text);
    }

    /// <summary>
    /// With no1 left unset the value is 1, hence a scale of 0.01 and the label "1".
    /// </summary>
    [Fact]
    public void HillPercent_shows_one_percent_until_told_otherwise()
    {
        using var _ = new CultureScope("en-US");
        HillPercent hill = null!;
        var stage = new WidgetStage(root => hill = root.Add(new HillPercent
        {
            a = root.AddChild("hill"), t1 = root.AddChild("label").Add(new Label()),
        }));
        stage.Step();
        Assert.Equal((0.01f, "1"), (hill.a!.Scale.Y, hill.t1!.Text));
    }

    /// <summary>
    /// The markers lie at world heights 100 and 200, so the wave belongs at 100 + percent: 62.5
    /// puts it at 162.5. The position keeps the fraction, while the label rounds the half to the
    /// even 62.
    /// </summary>
    [Theory]
    [InlineData(50f, 150f, "50%")]
    [InlineData(62.5f, 162.5f, "62%")]
    [InlineData(0f, 100f, "0%")]
    public void Wavecircle_puts_the_wave_between_the_markers_by_world_position(float percent, float y, string label)
    {
        using var _ = new CultureScope("en-US");
        Wavecircle gauge = null!;
        var stage = new WidgetStage(root =>
        {
            // The markers sit in differently placed parents: only their world positions count.
            var left = root.AddChild("left").Place(10, 100, 0, 0);
            var right = root.AddChild("right").Place(300, 0, 0, 0);
            // The wave has a parent of its own at (500, 500), so writing the target height as a
            // local position would put it far off.
            var wave = root.AddChild("holder").Place(500, 500, 0, 0).AddChild("wave");
            // Both markers come out at world x 0: 10 - 10 for s and 300 - 300 for e. Their heights
            // are 100 + 0 and 0 + 200.
            gauge = root.Add(new Wavecircle
            {
                no1 = percent, s = left.AddChild("s").Place(-10, 0, 0, 0), e = right.AddChild("e").Place(-300, 200, 0, 0),
                wave = wave, theText = NewLabel(root, "text"),
            });
        });
        stage.Step();
        Assert.Equal(new Vector2(0, y), gauge.wave!.WorldPosition, new Vector2Comparer(0.001f));
        Assert.Equal(label, gauge.theText!.Text);
    }
}

using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Widgets;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Widgets;

public class LoopingGaugeTests
{
    // One frame of 1.02 s at speed 1 brings the timer to exactly the value the gauges must show above 1.
    private static (WidgetStage Stage, T Gauge) AtTime102<T>(Func<Element, T> make) where T : Component
    {
        T gauge = null!;
        var stage = new WidgetStage(root => gauge = root.Add(make(root)), frameSeconds: 1.02f);
        stage.Step();
        return (stage, gauge);
    }

    private static Image NewImage(Element root) => root.AddChild("image").Add(new Image { FillMethod = FillMethod.Radial360 });

    [Fact]
    public void OilGauge_uses_the_value_above_one_in_the_frame_that_passes_it_then_starts_over()
    {
        var (stage, gauge) = AtTime102(root => new OilGauge
        {
            speed = 1, image = NewImage(root), progress = root.AddChild("label").Add(new Label()), oilOilGaugePivot = root.AddChild("pivot"),
        });
        Assert.Equal(0.916f, gauge.image!.FillAmount, 5);
        Assert.Equal(-133.12f, gauge.oilOilGaugePivot!.Rotation, 3);
        Assert.Equal("91%", gauge.progress!.Text);
        Assert.Equal(0f, gauge.Time);

        gauge.speed = 0.01f;
        stage.Step();
        Assert.Equal(0.1f + 0.0102f * 0.8f, gauge.image.FillAmount, 5);
        Assert.Equal("10%", gauge.progress.Text);
    }

    [Fact]
    public void OilGauge1_reads_the_fill_as_the_image_holds_it()
    {
        var (_, gauge) = AtTime102(root => new OilGauge1
        {
            speed = 1, image = NewImage(root), progress = root.AddChild("label").Add(new Label()), oilOilGaugePivot = root.AddChild("pivot"),
        });
        Assert.Equal(1f, gauge.image!.FillAmount);
        Assert.Equal(-90f, gauge.oilOilGaugePivot!.Rotation);
        Assert.Equal("100", gauge.progress!.Text);
    }

    [Fact]
    public void A_gauge_without_a_label_or_needle_still_fills()
    {
        var (_, gauge) = AtTime102(root => new OilGauge { speed = 0.5f, image = NewImage(root) });
        // Half a unit a second for 1.02 s: 51 % of the way from 10 % to 90 %.
        Assert.Equal(0.508f, gauge.image!.FillAmount, 5);
    }

    [Fact]
    public void CircleSlider_fills_with_the_timer_and_labels_whole_percent()
    {
        CircleSlider gauge = null!;
        var stage = new WidgetStage(root => gauge = root.Add(new CircleSlider
        {
            speed = 0.5f, image = NewImage(root), progress = root.AddChild("label").Add(new Label()),
        }), frameSeconds: 0.5f);
        stage.Step();
        Assert.Equal((0.25f, "25%"), (gauge.image!.FillAmount, gauge.progress!.Text));
        stage.Step(3);
        // 1.0 is not above 1; the next frame passes it, shows the fill held at 1, and starts over.
        Assert.Equal((1f, "100%"), (gauge.image.FillAmount, gauge.progress.Text));
    }

    [Fact]
    public void A_stopped_gauge_never_changes_and_resumes_from_its_frozen_time()
    {
        OilGauge gauge = null!;
        var stage = new WidgetStage(root => gauge = root.Add(new OilGauge { image = NewImage(root), oilOilGaugePivot = root.AddChild("p") }));
        stage.Step(30);
        float time = gauge.Time, fill = gauge.image!.FillAmount, needle = gauge.oilOilGaugePivot!.Rotation;
        gauge.b = false;
        stage.Step(120);
        Assert.Equal((time, fill, needle), (gauge.Time, gauge.image.FillAmount, gauge.oilOilGaugePivot.Rotation));
        gauge.b = true;
        stage.Step();
        Assert.Equal(time + 0.5f / 60, gauge.Time, 5);
    }

    [Fact]
    public void The_looping_gauges_start_at_half_a_unit_per_second()
    {
        Assert.All(new LoopingTimer[] { new OilGauge(), new OilGauge1(), new CircleSlider() }, g => Assert.Equal((true, 0.5f), (g.b, g.speed)));
    }

    [Fact]
    public void CircleSliderA_takes_its_own_image_and_a_speed_from_its_range()
    {
        var device = new TestDevice();
        var gauges = new List<CircleSliderA>();
        new WidgetStage(root =>
        {
            for (int i = 0; i < 50; i++)
            {
                var e = root.AddChild("ring" + i);
                e.Add(new Image());
                gauges.Add(e.Add(new CircleSliderA(device)));
            }
        });
        Assert.All(gauges, g =>
        {
            Assert.Same(g.Element.Get<Image>(), g.image);
            Assert.InRange(g.speed, 0.2f, 0.6f);
        });
        Assert.True(gauges.Select(g => g.speed).Distinct().Count() > 1, "each copy sweeps at its own pace");
    }
}

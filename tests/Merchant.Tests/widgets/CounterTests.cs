using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Widgets;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Widgets;

public class CounterTests
{
    private static List<string> RunningLabels(float target, float cost, int frames)
    {
        using var _ = new CultureScope("en-US");
        RunningNumber counter = null!;
        var stage = new WidgetStage(root => counter = root.Add(new RunningNumber
        {
            progress = root.AddChild("label").Add(new Label()), targetNum = target, timeCost = cost,
        }), frameSeconds: 0.05f);
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            stage.Step();
            seen.Add(counter.progress!.Text);
        }
        return seen;
    }

    [Fact]
    public void RunningNumber_ticks_every_third_frame_of_a_twentieth_and_starts_over_in_the_61st()
    {
        var labels = RunningLabels(30, 3, 63);
        Assert.Equal(["", "", "1", "1", "1", "2"], labels.Take(6));
        Assert.Equal("20", labels[59]);
        // Frame 61 resets the value but leaves the label; frame 63 ticks again.
        Assert.Equal(["20", "20", "1"], labels.Skip(60));
    }

    [Fact]
    public void RunningNumber_rounds_halves_to_even()
    {
        var labels = RunningLabels(5, 2, 27);
        var ticks = labels.Where((_, i) => i % 3 == 2).ToList();
        Assert.Equal(["0", "0", "1", "1", "1", "2", "2", "2", "2"], ticks);
    }

    [Fact]
    public void RandomNumber_shows_a_digit_in_the_first_frame_and_draws_its_interval_from_its_range()
    {
        var device = new TestDevice();
        RandomNumber counter = null!;
        var stage = new WidgetStage(root =>
        {
            var e = root.AddChild("digit");
            e.Add(new Label());
            counter = e.Add(new RandomNumber(device));
        });
        Assert.InRange(counter.initInterval, 0.2f, 0.5f);
        stage.Step();
        Assert.Matches("^[0-9]$", counter.numText!.Text);
        Assert.Equal(counter.initInterval, counter.interval);
    }

    [Fact]
    public void RandomNumberPro_with_min_1_and_max_2_always_shows_1()
    {
        var device = new TestDevice();
        RandomNumberPro counter = null!;
        var stage = new WidgetStage(root =>
        {
            var e = root.AddChild("number");
            e.Add(new Label());
            counter = e.Add(new RandomNumberPro(device) { min = 1, Max = 2 });
        });
        Assert.InRange(counter.initInterval, 0.1f, 0.5f);
        var shown = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            stage.Step();
            shown.Add(counter.numText!.Text);
        }
        Assert.Equal(["1"], shown);
    }

    [Fact]
    public void SliderRunTo1_runs_once_and_stays_while_SliderRunTo1A_starts_again()
    {
        SliderRunTo1 once = null!;
        SliderRunTo1A again = null!;
        var stage = new WidgetStage(root =>
        {
            var a = root.AddChild("once");
            a.Add(new Slider());
            once = a.Add(new SliderRunTo1());
            var b = root.AddChild("again");
            b.Add(new Slider());
            again = b.Add(new SliderRunTo1A());
        }, frameSeconds: 0.25f);
        // 0.125 a frame: the ninth frame passes 1.
        stage.Step(9);
        Assert.Equal((false, 1f), (once.b, once.slider!.Value));
        Assert.True(again.b);
        stage.Step(2);
        Assert.Equal(1f, once.slider.Value);
        Assert.Equal(0.25f, again.slider!.Value, 5);
    }

    [Theory]
    [InlineData(0.425f, "42%")]
    [InlineData(0.435f, "44%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void SliderValuePass_shows_the_value_in_whole_percent_halves_to_even(float value, string expected)
    {
        using var _ = new CultureScope("en-US");
        SliderValuePass pass = null!;
        Label label = null!;
        new WidgetStage(root =>
        {
            var e = root.AddChild("value");
            label = e.Add(new Label());
            pass = e.Add(new SliderValuePass());
        });
        pass.UpdateProgress(value);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void SimpleProgress_takes_its_own_image_and_a_speed_from_its_range()
    {
        var device = new TestDevice();
        SimpleProgress bar = null!;
        var stage = new WidgetStage(root =>
        {
            var e = root.AddChild("bar");
            e.Add(new Image());
            bar = e.Add(new SimpleProgress(device));
        });
        Assert.InRange(bar.speed, 0.2f, 0.5f);
        stage.Step(10);
        Assert.Equal(bar.Time, bar.image!.FillAmount, 5);
    }

    [Fact]
    public void GetTime_shows_the_local_time_in_the_culture_s_general_form()
    {
        using var _ = new CultureScope("de-DE");
        var device = new TestDevice { Now = new DateTime(2026, 12, 23, 9, 5, 7) };
        Label label = null!;
        var stage = new WidgetStage(root =>
        {
            label = root.AddChild("time").Add(new Label());
            root.Add(new GetTime(device) { text = label });
        });
        stage.Step();
        Assert.Equal("23.12.2026 09:05:07", label.Text);
        device.Now = device.Now.AddSeconds(1);
        stage.Step();
        Assert.Equal("23.12.2026 09:05:08", label.Text);
    }
}

using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Merchant.Widgets;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Widgets;

public class DashboardScreenTests
{
    private static string Text(AppHarness app, string path) => app.Driver.Find(path).Require<Label>().Text;

    private static Dictionary<string, string> AllLabels(AppHarness app) =>
        app.Host.Root.Screens.Current!.Root.SelfAndDescendants()
            .Where(e => e.Get<Label>() != null)
            .ToDictionary(e => e.Path, e => e.Get<Label>()!.Text);

    // Labels of the run at frames 100, 300 and 600 (the clock left out: it is the device's).
    private static List<Dictionary<string, string>> Run(out AppHarness app)
    {
        app = new AppHarness();
        app.Open(ScreenNames.Dashboard);
        var snapshots = new List<Dictionary<string, string>>();
        for (int frame = 2; frame <= 600; frame++)
        {
            app.Driver.Step();
            if (frame is 100 or 300 or 600) snapshots.Add(AllLabels(app));
        }
        return snapshots;
    }

    [Fact]
    public void Six_hundred_frames_with_a_fixed_seed_show_the_expected_figures_and_repeat_exactly()
    {
        using var _ = new CultureScope("en-US");
        var first = Run(out var app);
        using (app)
        {
            Assert.Equal(["42%", "27%", "18%", "13%"], new[] { "TeaShare", "CoffeeShare", "CocoaShare", "GiftsShare" }.Select(n => Text(app, "Body/Cards/Products/" + n)));
            Assert.Equal(["50%", "25%", "25%"], new[] { "DrinksShare", "SnacksShare", "BoxesShare" }.Select(n => Text(app, "Body/Cards/Categories/" + n)));
            Assert.Equal(["50%", "25%", "12.5%", "12.5%"], new[] { "ShopShare", "MarketShare", "SocialShare", "PhoneShare" }.Select(n => Text(app, "Body/Cards/Channels/" + n)));
            Assert.Equal(("72", "64%"), (Text(app, "Body/Cards/Goals/GoalValue"), Text(app, "Body/Cards/Goals/StockValue")));
            Assert.Equal("15%", Text(app, "Body/Cards/Discount/DiscountValue"));

            // The backup runs once (four seconds at a quarter a second) and stays full.
            var backup = app.Driver.Find("Body/Cards/Sync/Backup");
            Assert.Equal((false, 1f), (backup.Require<SliderRunTo1>().b, backup.Require<Slider>().Value));
            Assert.InRange(app.Driver.Find("Body/Cards/Sync/Prices").Require<Slider>().Value, 0f, 1f);

            Assert.All(Enumerable.Range(0, 3), i => Assert.Matches("^[0-9]$", Text(app, "Body/Cards/Live/Digit" + i)));
            Assert.InRange(int.Parse(Text(app, "Body/Cards/Live/Basket")), 40, 998);
            Assert.All(AllLabels(app).Values, text => Assert.DoesNotContain("NaN", text));
        }

        // At frame 100 the visitors counter has ticked every seventh frame: 14 times.
        Assert.Equal("14", first[0].Single(p => p.Key.EndsWith("Live/Visitors", StringComparison.Ordinal)).Value);

        var second = Run(out var again);
        again.Dispose();
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_dashboard_is_a_tile_on_Main()
    {
        using var app = new AppHarness();
        app.Open(ScreenNames.Main);
        app.Driver.Click("Tools/DashboardButton");
        app.Driver.Step();
        Assert.Equal(ScreenNames.Dashboard, app.Driver.ScreenName);
        app.Driver.Click("BackButton");
        app.Driver.Step();
        Assert.Equal(ScreenNames.Main, app.Driver.ScreenName);
    }
}

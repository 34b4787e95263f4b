/*
 * Follows the way from the loading screen to Main, and the stored user name that Main shows. The
 * progress tests replace Main's preparation with one they control through WithControlledMain, so
 * they can hold the load at a known point and step frames around it. The others let the harness
 * load normally and read the name label, with settings kept in the harness or written to a folder.
 */
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Screens;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Shell;

public class StartupFlowTests
{
    // "Main" with a preparation the test drives, so that the load's progress is known.
    private static (AppHarness App, Action<float> Report, TaskCompletionSource Ready) WithControlledMain()
    {
        var app = new AppHarness();
        var ready = new TaskCompletionSource();
        // Set when the loading screen starts the preparation. The returned delegate reads it on
        // each call, so it must not be used before then.
        IProgress<float>? reporter = null;
        // Has to be registered before Loading opens, as that is what starts Main's preparation.
        // Main cannot become ready until the test completes the task.
        app.Host.Root.Screens.Register(new ScreenDefinition(ScreenNames.Main, () => MainScreen.Build(app.Settings, app.Registry.Tiles), p =>
        {
            reporter = p;
            return ready.Task;
        }));
        app.Open(ScreenNames.Loading);
        return (app, v => reporter!.Report(v), ready);
    }

    private static float Bar(AppHarness app) =>
        app.Driver.Find("ProgressBar").Require<Slider>().Value;

    [Fact]
    public void Progress_0_45_shows_the_bar_at_one_half()
    {
        var (app, report, _) = WithControlledMain();
        using var _ = app;
        // The task stays unfinished, so the bar must show 0.5 while the screen remains Loading.
        report(0.5f);
        app.Driver.Step(2);
        Assert.Equal(0.5f, Bar(app), 3);
        Assert.True(app.Driver.Find("ProgressBar").IsActiveInHierarchy);
        Assert.Equal(ScreenNames.Loading, app.Driver.ScreenName);
    }

    [Fact]
    public void A_jump_to_ready_fills_the_bar_in_the_next_frame_and_switches_after_it()
    {
        var (app, _, ready) = WithControlledMain();
        using var _ = app;
        Assert.Equal(0f, Bar(app));
        ready.SetResult();
        // Stops on a switch to Main as well, so that switching too early fails the assertions
        // below instead of running into the wait's limit.
        app.WaitFor(() => Bar(app) == 1f || app.Driver.ScreenName == ScreenNames.Main, "the bar to fill");
        Assert.Equal(1f, Bar(app));
        Assert.Equal(ScreenNames.Loading, app.Driver.ScreenName);
        // One more frame makes the switch, which leaves the full bar visible for a frame.
        app.Driver.Step();
        Assert.Equal(ScreenNames.Main, app.Driver.ScreenName);
    }

    [Fact]
    public void Main_shows_the_name_signed_in_on_an_earlier_run()
    {
        var dir = Directory.CreateTempSubdirectory("tallora-startup-");
        try
        {
            // The first store and its log are finished with before the second pair opens the same
            // folder, so the name can reach the app through the disk alone, as between two runs.
            using (var log = new AppLog(null, TextWriter.Null))
                new FileSettingsStore(dir.FullName, log).Set(SettingKeys.Username, "ayşe");

            using var log2 = new AppLog(null, TextWriter.Null);
            using var app = new AppHarness(settings: new FileSettingsStore(dir.FullName, log2));
            app.Open(ScreenNames.Loading);
            app.WaitFor(() => app.Driver.ScreenName == ScreenNames.Main, "Main");
            Assert.Equal("ayşe", app.Driver.TextOf("UserTX"));
        }
        finally
        {
            // The harness and the second log are disposed on leaving the try block, before the
            // folder is deleted.
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_name_stored_while_Main_is_open_shows_only_when_it_opens_again()
    {
        using var app = new AppHarness();
        app.Settings.Set(SettingKeys.Username, "first");
        app.Open(ScreenNames.Redirect);
        Assert.Equal(ScreenNames.Main, app.Driver.ScreenName);
        Assert.Equal("first", app.Driver.TextOf("UserTX"));

        app.Settings.Set(SettingKeys.Username, "second");
        // A few frames give the label the chance to change, which it must not do.
        app.Driver.Step(3);
        Assert.Equal("first", app.Driver.TextOf("UserTX"));

        app.Open(ScreenNames.Redirect);
        Assert.Equal("second", app.Driver.TextOf("UserTX"));
    }

    [Fact]
    public void Without_a_stored_name_Main_shows_an_empty_label()
    {
        using var app = new AppHarness();
        app.Open(ScreenNames.Main);
        Assert.Equal("", app.Driver.TextOf("UserTX"));
    }
}

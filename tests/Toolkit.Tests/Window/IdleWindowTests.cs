using System.Diagnostics;
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

using static Tallora.Toolkit.Tests.Window.Xlib;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>A window that waits for events: it sleeps while nothing changes, and wakes for what does.</summary>
[Collection(WindowCollection.Name)]
public sealed class IdleWindowTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
{
    private static WindowHost OpenWaiting(TimeSpan? longestWait = null) =>
        new("Tallora window test", options: new WindowOptions
        {
            Msaa = false, Resizable = false, WaitForEvents = true, LongestWait = longestWait ?? TimeSpan.FromSeconds(1),
        });

    // Runs the window as the app does (wait, then a frame) for a stretch of wall-clock time.
    private static void RunFor(WindowHost host, TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            host.WaitForWork(time - clock.Elapsed);
            host.RunFrame();
        }
    }

    private static TextField ShowFocusedField(WindowHost host, float blinkSeconds)
    {
        var root = new Element("Form").Place(0, 0, 1280, 800);
        var field = root.AddChild("Name").Place(100, 100, 400, 48).Add(new TextField { Text = "Ayşe", CaretBlinkSeconds = blinkSeconds });
        root.AddChild("Title").Place(100, 30, 600, 50).Add(new Label { Text = "Hoş geldiniz", FontSize = 32 });
        Show(host, root);
        host.RunFrame();
        host.Root.Input.Select(field);
        Assert.True(field.IsEditing);
        return field;
    }

    [WindowTheory]
    [InlineData(1f, 2)]
    [InlineData(0f, 0)]
    public void With_a_focused_field_a_quiet_second_costs_only_the_caret_s_redraws(float blinkSeconds, int blinks)
    {
        using var host = OpenWaiting();
        ShowFocusedField(host, blinkSeconds);
        RunFor(host, TimeSpan.FromSeconds(0.3));

        long frames = host.Frames, redraws = host.Redraws, polls = host.EventPolls;
        RunFor(host, TimeSpan.FromSeconds(1));

        // The caret shows and hides once each a second; a frame may come between as a timer falls due.
        long drawn = host.Redraws - redraws, run = host.Frames - frames, polled = host.EventPolls - polls;
        output.WriteLine($"{run} frames, {drawn} drawn, {polled} polls of the window's events in a quiet second");
        Assert.InRange(drawn, blinks == 0 ? 0 : blinks - 1, blinks + 1);
        Assert.InRange(run, 0, 3 * blinks + 3);
        // Between them the window sleeps: its events are polled for its frames alone (a frame reads
        // its input and shows its picture), not once a frame's time while nothing happens.
        Assert.True(host.WakesOnInput, "the tests' X server lets the window sleep on its connection");
        Assert.InRange(polled, 0, 2 * run + 2);
    }

    [WindowFact]
    public void An_animation_keeps_frames_coming()
    {
        using var host = OpenWaiting();
        var root = new Element("Spinner").Place(0, 0, 1280, 800);
        root.AddChild("Dot").Place(600, 400, 40, 40).Add(new DrawProbe(c =>
            c.Renderer.FillRect(new RectF((float)(100 * Math.Sin(host.Root.Time * 6)), 0, 40, 40), Color.Black)));
        Show(host, root);
        host.RunFrame();

        long redraws = host.Redraws;
        RunFor(host, TimeSpan.FromSeconds(0.5));

        // At 60 frames a second half a second holds 30; a loaded machine may manage fewer.
        Assert.True(host.Redraws - redraws >= 10, $"only {host.Redraws - redraws} frames drawn in half a second of animation");
    }

    [WindowFact]
    public void Work_posted_from_another_thread_wakes_an_idle_window()
    {
        using var host = OpenWaiting(longestWait: TimeSpan.FromSeconds(20));
        var label = new Label { Text = "waiting" };
        var root = new Element("Posted").Place(0, 0, 1280, 800);
        root.AddChild("Text").Place(100, 100, 400, 40).Add(label);
        Show(host, root);
        RunFor(host, TimeSpan.FromSeconds(0.2));

        var poster = new Thread(() => host.Root.Scheduler.Post(() => label.Text = "posted"));
        poster.Start();
        host.WaitForWork(TimeSpan.FromSeconds(20));
        poster.Join();
        host.RunFrame();

        Assert.NotEqual(WindowWake.Limit, host.LastWake);
        Assert.Equal("posted", label.Text);
    }

    [WindowFact]
    public void Pointer_input_wakes_an_idle_window_in_the_next_frame()
    {
        // Moving the pointer is only done on the tests' own X server, never on a desktop's.
        if (display.Display == null) return;
        using var host = OpenWaiting(longestWait: TimeSpan.FromSeconds(20));
        var root = new Element("Pointer").Place(0, 0, 1280, 800);
        root.AddChild("Text").Place(100, 100, 400, 40).Add(new Label { Text = "still" });
        Show(host, root);
        RunFor(host, TimeSpan.FromSeconds(0.2));

        // Somewhere the pointer is not: an X server starts with it in the middle of the screen.
        var target = host.LastInput.Pointer.X < 640 ? new Vector2(900, 600) : new Vector2(300, 200);
        var at = host.CanvasToWindowPoint(target);
        var window = Raylib_cs.Raylib.GetWindowPosition();
        MovePointer((int)(window.X + at.X), (int)(window.Y + at.Y));
        var clock = Stopwatch.StartNew();
        host.WaitForWork(TimeSpan.FromSeconds(20));
        host.RunFrame();

        Assert.Equal(WindowWake.Input, host.LastWake);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"woke after {clock.Elapsed}");
        Assert.True(Vector2.Distance(target, host.LastInput.Pointer) < 2, $"pointer at {host.LastInput.Pointer}");
    }

    [WindowFact]
    public void A_caret_s_blink_draws_again_only_its_own_region_and_shows_what_a_whole_frame_shows()
    {
        using var host = OpenWaiting();
        var field = ShowFocusedField(host, 0.4f);
        string? shot = null;
        Task? written = null;
        field.Element.Parent!.Add(new UpdateProbe(_ =>
        {
            if (shot != null) written = host.SaveScreenshot(shot);
        }));

        // Run as the app does, noting how each drawn frame was drawn.
        var blinks = new List<((bool Everything, int Regions), bool InRegions)>();
        int compared = 0;
        var clock = Stopwatch.StartNew();
        while (blinks.Count < 5 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.WaitForWork(TimeSpan.FromSeconds(1));
            long drawn = host.Redraws;
            host.RunFrame();
            if (host.Redraws == drawn) continue;
            blinks.Add(((host.LastDrewEverything, host.LastRegionCount), host.LastShownInRegions));
            // On the tests' own X server, what the window shows after a blink shown region by region
            // is what a whole frame draws.
            if (display.Display != null && host.LastShownInRegions)
            {
                var whole = host.CaptureFrame();
                var window = Raylib_cs.Raylib.GetWindowPosition();
                Assert.Equal(0, ScreenPixels.CountDifferent(whole, (int)window.X, (int)window.Y, tolerance: 2));
                compared++;
            }
        }

        output.WriteLine(string.Join(", ", blinks));
        Assert.Equal(5, blinks.Count);
        // Where regions can be shown without a swap, a blink needs no texture; elsewhere the picture is kept.
        bool inRegions = blinks.Skip(1).All(b => b.InRegions);
        Assert.True(inRegions ? !host.HoldsPicture : host.HoldsPicture, $"shown in regions: {inRegions}, holds a picture: {host.HoldsPicture}");
        // The first drawn frame may make the picture whole; every blink after it is one small region.
        Assert.All(blinks.Skip(1), b => Assert.Equal((false, 1), b.Item1));
        output.WriteLine($"shown region by region: {blinks.Count(b => b.Item2)} of {blinks.Count}, {compared} compared with the screen");

        var folder = Directory.CreateTempSubdirectory("tallora-caret-");
        try
        {
            // A steady caret from here on: the frame clock moves on after a frame is drawn, so a blink
            // falling due just then would show in the whole frame drawn below but not in the shot. The
            // change is still a caret's region, which a frame with a screenshot pending draws whole.
            field.CaretBlinkSeconds = 0;
            shot = Path.Combine(folder.FullName, "blink.png");
            host.RunFrame();
            shot = null;
            Written(written);
            var kept = PngReader.Decode(File.ReadAllBytes(Path.Combine(folder.FullName, "blink.png")));
            var whole = host.CaptureFrame();
            Assert.Equal((whole.Width, whole.Height), (kept.Width, kept.Height));
            int apart = 0;
            for (int y = 0; y < whole.Height; y++)
                for (int x = 0; x < whole.Width; x++)
                    if (!Near(whole.GetPixel(x, y), kept.GetPixel(x, y), tolerance: 2)) apart++;
            Assert.Equal(0, apart);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void After_a_resize_the_window_shows_what_a_whole_frame_shows_once_blinks_are_drawn_again()
    {
        using var host = OpenWaiting();
        ShowFocusedField(host, 0.2f);
        RunFor(host, TimeSpan.FromSeconds(0.5));

        Raylib_cs.Raylib.SetWindowSize(800, 600);
        // Frames as the app runs them, until the new size has come through and three frames were drawn at it:
        // the resize's own and blinks after it, which may be drawn region by region.
        int drawnAtNewSize = 0;
        var clock = Stopwatch.StartNew();
        while (drawnAtNewSize < 3 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.WaitForWork(TimeSpan.FromSeconds(1));
            long drawn = host.Redraws;
            host.RunFrame();
            if (host.Redraws != drawn && host.WindowSize == new Vector2(800, 600)) drawnAtNewSize++;
        }

        Assert.Equal(3, drawnAtNewSize);
        // Only the tests' own X server is read back.
        if (display.Display == null) return;
        var whole = host.CaptureFrame();
        var window = Raylib_cs.Raylib.GetWindowPosition();
        Assert.Equal(0, ScreenPixels.CountDifferent(whole, (int)window.X, (int)window.Y, tolerance: 2));
    }

    private static void MovePointer(int x, int y)
    {
        nint dpy = XOpenDisplay(0);
        Assert.NotEqual(0, dpy);
        try
        {
            XWarpPointer(dpy, 0, XDefaultRootWindow(dpy), 0, 0, 0, 0, x, y);
            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }
}

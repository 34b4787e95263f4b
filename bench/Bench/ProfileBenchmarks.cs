using System.Diagnostics;
using Tallora.Merchant.Profile;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Bench;

/// <summary>
/// The profile screen's frame cost with its calendar open, its allocations, and how many log lines an
/// open screen writes, headless, against an empty screen's frame.
/// </summary>
public static class ProfileBenchmarks
{
    private const int WarmupFrames = 240;
    private const int Frames = 3000;
    private const int Rounds = 6;

    public static void Run(TextWriter output)
    {
        // Goals: a profile frame with the calendar open costs at most 50 us headless (a frame at 60 Hz
        // has 16,700), allocates under a byte per frame on average, and an open screen writes no log
        // line once its load has been answered (the age step works only when its inputs change).
        var log = new AppLog(null, TextWriter.Null);
        using var http = new StoreHttpClient();
        var device = new DesktopDeviceServices(log, () => { });
        // Nothing listens there: the screen's load fails at once and is logged, as with no network.
        var nowhere = new Uri("http://127.0.0.1:1/");
        var services = new AppServices(new MemorySettingsStore(), new MemoryCredentialStore(), log, http, http, device,
            new StorePaths(new StoreAddresses(nowhere, nowhere, nowhere)));

        var empty = new HeadlessHost();
        BenchFrames.Show(empty, "Bench", () => Tallora.Merchant.Ui.ScreenKit.NewScreen("Empty"));
        var profile = new HeadlessHost();
        BenchFrames.Show(profile, "Bench", () => ProfileScreen.Build(services, new ProfileSettings()));
        var screen = profile.Root.Screens.Current!.Root;
        screen.Find("CalendarPanel")!.Require<CalendarBinding>()._On();
        var wait = Stopwatch.StartNew();
        while (!log.Lines.Any(l => l.Level == AppLogLevel.Error) && wait.Elapsed < TimeSpan.FromSeconds(10)) profile.RunFrame();
        for (int i = 0; i < WarmupFrames; i++) profile.RunFrame();

        double emptyUs = double.MaxValue, profileUs = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            emptyUs = Math.Min(emptyUs, BenchFrames.Microseconds(empty, Frames));
            profileUs = Math.Min(profileUs, BenchFrames.Microseconds(profile, Frames));
        }
        output.WriteLine($"profile frame, calendar open, headless: {profileUs:0.00} us (empty screen {emptyUs:0.00} us; goal <= 50 us)");

        long before = GC.GetAllocatedBytesForCurrentThread();
        int lines = log.Lines.Count;
        for (int i = 0; i < Frames; i++) profile.RunFrame();
        output.WriteLine($"profile allocation, headless: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames:0.##} bytes/frame (goal < 1)");
        output.WriteLine($"profile log lines over {Frames} open frames: {log.Lines.Count - lines} (goal 0)");
    }
}

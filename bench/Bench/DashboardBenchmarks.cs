/*
 * Builds two headless hosts once, one with a bare screen and one with the dashboard, and times
 * them in turns so that a busy spell on the machine falls on both. The lowest round of each is
 * kept as its frame cost. The same comparison is then repeated in one real window, which swaps its
 * screen before each measurement and is opened only when DISPLAY is set. BenchFrames does the
 * showing and measuring, and the figures go to the writer as text.
 */
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Widgets;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Scene;

namespace Tallora.Bench;

/// <summary>
/// The dashboard's frame cost and allocations against an empty screen's, headless and in the real
/// window (when a display is there: run under `xvfb-run -a` otherwise).
/// </summary>
public static class DashboardBenchmarks
{
    /// <summary>
    /// Passed to the measuring call and also used as the divisor for bytes per frame, so both uses
    /// must stay the same number.
    /// </summary>
    private const int HeadlessFrames = 3000;
    private const int WindowFrames = 600;
    private const int Rounds = 6;

    public static void Run(TextWriter output)
    {
        // Goal: a dashboard frame costs at most 2.5 times an empty frame, measured in the same run,
        // and labels whose text did not change allocate nothing.
        var empty = Headless(EmptyScreen);
        var dashboard = Headless(() => DashboardScreen.Build(Device));
        double emptyUs = double.MaxValue, dashboardUs = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            emptyUs = Math.Min(emptyUs, BenchFrames.Microseconds(empty, HeadlessFrames));
            dashboardUs = Math.Min(dashboardUs, BenchFrames.Microseconds(dashboard, HeadlessFrames));
        }
        output.WriteLine($"dashboard frame, headless: {dashboardUs:0.00} us (empty screen {emptyUs:0.00} us)");
        // The cast keeps the fraction: 1,500 bytes over 3,000 frames print as 0.5, where
        // whole-number division would give 0.
        output.WriteLine($"dashboard allocation, headless: {BenchFrames.Bytes(dashboard, HeadlessFrames) / (double)HeadlessFrames:0.##} bytes/frame");

        // An unset and an empty DISPLAY both end the run here, with the headless figures already
        // printed.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("dashboard frame, window: skipped (no display; run under xvfb-run -a)");
            return;
        }
        using var window = new WindowHost("Tallora dashboard bench",
            options: new WindowOptions { TargetFps = 0, WaitForEvents = false, Msaa = false });
        double emptyWindow = double.MaxValue, dashboardWindow = double.MaxValue;
        long dashboardBytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            BenchFrames.Show(window, "Empty", EmptyScreen);
            emptyWindow = Math.Min(emptyWindow, BenchFrames.Microseconds(window, WindowFrames));
            BenchFrames.Show(window, "Dashboard", () => DashboardScreen.Build(Device));
            dashboardWindow = Math.Min(dashboardWindow, BenchFrames.Microseconds(window, WindowFrames));
            // Overwritten each round, so the last round's bytes are reported, while the times keep
            // their lowest round.
            dashboardBytes = BenchFrames.Bytes(window, WindowFrames);
        }
        // Times arrive in microseconds, so 2,500 prints as 2.50 ms; the ratio below needs no
        // conversion.
        output.WriteLine($"dashboard frame, window: {dashboardWindow / 1000:0.00} ms (empty screen {emptyWindow / 1000:0.00} ms)");
        output.WriteLine($"ratio dashboard/empty, window: {dashboardWindow / emptyWindow:0.00} (goal <= 2.5)");
        output.WriteLine($"dashboard allocation, window: {dashboardBytes / (double)WindowFrames:0.##} bytes/frame");
    }

    /// <summary>
    /// One instance serves the headless and the window dashboards. The fixed seed gives each run of
    /// the program the same random sequence.
    /// </summary>
    private static readonly IDeviceServices Device =
        new DesktopDeviceServices(new AppLog(null, TextWriter.Null), () => { }, random: new Random(7));

    private static Element EmptyScreen() => Tallora.Merchant.Ui.ScreenKit.NewScreen("Empty");

    private static HeadlessHost Headless(Func<Element> build)
    {
        var host = new HeadlessHost();
        BenchFrames.Show(host, "Bench", build);
        return host;
    }
}

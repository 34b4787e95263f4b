using System.Net;
using Brindle;
using Tallora.Merchant.Roster;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Scene;

namespace Tallora.Bench;

/// <summary>
/// "Character Selection" with a figure turning every frame, against an empty screen, in the real
/// window (when a display is there: run under `xvfb-run -a` otherwise) and headless.
/// </summary>
public static class RosterBenchmarks
{
    private const int HeadlessFrames = 3000;
    private const int WindowFrames = 600;
    private const int Rounds = 6;

    private const string TwoCharacters =
        "ID:12|NAME:Aria|GENDER:1|LEVEL:3|RACE:Human|FACTION:Faction 2|ROLE:Mage;ID:15|NAME:Bolt|GENDER:0|LEVEL:1|RACE:Robotic|FACTION:Faction 1|ROLE:Warrior;";

    public static void Run(TextWriter output)
    {
        // Goal: in the window, a selection-view frame with the figure turning costs at most twice an
        // empty frame, measured in the same run.
        var headless = new HeadlessHost();
        ShowRoster(headless);
        var emptyHeadless = new HeadlessHost();
        BenchFrames.Show(emptyHeadless, "Empty", () => ScreenKit.NewScreen("Empty"));
        double rosterUs = double.MaxValue, emptyUs = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            emptyUs = Math.Min(emptyUs, BenchFrames.Microseconds(emptyHeadless, HeadlessFrames));
            rosterUs = Math.Min(rosterUs, BenchFrames.Microseconds(headless, HeadlessFrames));
        }
        output.WriteLine($"roster frame, figure turning, headless: {rosterUs:0.00} us (empty screen {emptyUs:0.00} us)");

        // Goal: a long list reply (up to the 1 MB a reply may hold: about 10,000 records) is read on a
        // worker and its rows built over frames, none over 50 ms.
        foreach (var records in new[] { 2, 1000, 10_000 })
        {
            var (longest, p99, frames, all) = ListFrames(records);
            output.WriteLine($"roster list, {records} characters: longest frame {longest:0.0} ms, p99 {p99:0.0} ms over {frames} frames, " +
                $"all rows {all:0} ms (goal <= 50 ms)");
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("roster frame, window: skipped (no display; run under xvfb-run -a)");
            return;
        }
        using var window = new WindowHost("Tallora roster bench",
            options: new WindowOptions { TargetFps = 0, WaitForEvents = false, Msaa = false });
        double emptyWindow = double.MaxValue, rosterWindow = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            BenchFrames.Show(window, "Empty", () => ScreenKit.NewScreen("Empty"));
            emptyWindow = Math.Min(emptyWindow, BenchFrames.Microseconds(window, WindowFrames));
            ShowRoster(window);
            rosterWindow = Math.Min(rosterWindow, BenchFrames.Microseconds(window, WindowFrames));
        }
        output.WriteLine($"roster frame, figure turning, window: {rosterWindow / 1000:0.00} ms (empty screen {emptyWindow / 1000:0.00} ms)");
        output.WriteLine($"ratio roster/empty, window: {rosterWindow / emptyWindow:0.00} (goal <= 2)");
    }

    /// <summary>Records "ID:N|NAME:...;" for <paramref name="count"/> characters, identifiers descending.</summary>
    public static string List(int count)
    {
        var reply = new System.Text.StringBuilder();
        for (int i = 0; i < count; i++)
            reply.Append("ID:").Append(count - i).Append("|NAME:Karakter").Append(i).Append("|GENDER:").Append(i % 2)
                .Append("|LEVEL:").Append(i % 60).Append("|RACE:Human|FACTION:Faction 2|ROLE:Mage;");
        return reply.ToString();
    }

    // The screen opened with a list of that many characters answered at once; every frame until its rows are in is timed.
    private static (double Longest, double P99, int Frames, double All) ListFrames(int records)
    {
        Account.ResetValues();
        Account.user = "bench";
        var log = new AppLog(null, TextWriter.Null);
        var http = new InstantReplies(List(records));
        var paths = new StorePaths(new StoreAddresses(new Uri("http://127.0.0.1:9/"), new Uri("http://127.0.0.1:9/"), null));
        var services = new AppServices(new MemorySettingsStore(), new MemoryCredentialStore(), log, http, http,
            new DesktopDeviceServices(log, () => { }, random: new Random(7)), paths);
        var host = new HeadlessHost();
        host.Root.Screens.Register(ScreenNames.CharacterSelection, () => CharacterSelectionScreen.Build(services, new RosterSettings()));
        var frames = new List<double>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Root.Screens.Open(ScreenNames.CharacterSelection);
        var screen = host.Root.Screens.Current!.Root;
        var selection = screen.Find("CharacterSelectionManager")!.Require<CharacterSelectionManager>();
        // Frames are counted from the one that finds the reply read (while the worker reads it, frames have nothing to do).
        while (selection.SelectablePlayers.Count < records || selection.Checked)
        {
            bool read = selection.Checked;
            int rows = selection.SelectablePlayers.Count;
            var frame = System.Diagnostics.Stopwatch.StartNew();
            host.RunFrame();
            if (read || frames.Count > 0 || selection.SelectablePlayers.Count != rows) frames.Add(frame.Elapsed.TotalMilliseconds);
            if (clock.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException("the roster list of " + records);
        }
        return (frames.Max(), CatalogueBenchmarks.Percentile(frames, 0.99), frames.Count, clock.Elapsed.TotalMilliseconds);
    }

    // The real screen, its list answered at once, with the turn-right button held.
    private static void ShowRoster(IUiHost host)
    {
        Account.ResetValues();
        Account.user = "bench";
        var log = new AppLog(null, TextWriter.Null);
        var http = new InstantReplies(TwoCharacters);
        var paths = new StorePaths(new StoreAddresses(new Uri("http://127.0.0.1:9/"), new Uri("http://127.0.0.1:9/"), null));
        var services = new AppServices(new MemorySettingsStore(), new MemoryCredentialStore(), log, http, http,
            new DesktopDeviceServices(log, () => { }, random: new Random(7)), paths);
        BenchFrames.Show(host, ScreenNames.CharacterSelection, () => CharacterSelectionScreen.Build(services, new RosterSettings()));
        var screen = host.Root.Screens.Current!.Root;
        if (screen.Find("SelectionView/Rows")!.Children.Count == 0) throw new InvalidOperationException("The roster did not load its list.");
        screen.Find("Preview/Viewport/Turntable")!.Require<RotateWithMouse>().PresstRotateRight();
    }

    // A character service that answers every post at once with the same text.
    private sealed class InstantReplies(string text) : IStoreHttpClient
    {
        public Task<ExchangeOutcome> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, ReplyLimit limit,
            CancellationToken cancellationToken = default) => Task.FromResult(ExchangeOutcome.Success(HttpStatusCode.OK, text));

        public Task<ExchangeOutcome> GetAsync(Uri address, ReplyLimit limit, CancellationToken cancellationToken = default) =>
            Task.FromResult(ExchangeOutcome.Success(HttpStatusCode.OK, text));
    }
}

/*
 * Each round builds a fresh headless host and a filled log, then takes the console through four
 * stages in a fixed order: opening, frames with new lines, frames without, and a filter typed
 * letter by letter. Later stages work on the log and console the earlier ones left. Each stage
 * yields one time per round, and the lowest across rounds is printed. The longest single lap is
 * tracked apart, over all stages and rounds, because the 50 ms goal concerns the worst frame and
 * not the average.
 */
using System.Diagnostics;
using Tallora.Merchant.Logs;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Bench;

/// <summary>The log console over 20,000 kept lines: opening it, a frame while lines keep coming, a filter typed.</summary>
public static class LogConsoleBenchmarks
{
    private const int Rounds = 7;

    public static void Run(TextWriter output)
    {
        // Goal: no frame of the console holds the UI thread past 50 ms with 20,000 lines kept.
        var (open, busy, quiet, filter) = (double.MaxValue, double.MaxValue, double.MaxValue, double.MaxValue);
        // Never reset between rounds, so a slow first round, with code still being compiled,
        // counts here even though the lowest-round figures drop it.
        double worst = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var host = new HeadlessHost();
            host.Root.Screens.Register("Empty", () => new Element("Empty").Place(0, 0, 1280, 800));
            host.Root.Screens.Open("Empty");
            using var log = new AppLog(null, TextWriter.Null);
            for (int i = 0; i < 25_000; i++) log.Information($"Product {i}|{i % 97},50|{i % 13}|");
            var console = LogConsole.Install(host.Root, log, new DesktopDeviceServices(log, () => { }));
            // An untimed frame with the console installed but not yet opened, which keeps that
            // work out of the opening figure.
            host.RunFrame();

            var clock = Stopwatch.StartNew();
            console.Open();
            host.RunFrame();
            open = Math.Min(open, Lap(clock, ref worst));

            // Ten lines a frame, as while a list loads.
            double sum = 0;
            for (int frame = 0; frame < 60; frame++)
            {
                // Written before the clock restarts, so the figure holds the frame's cost and not
                // that of the logging calls.
                for (int i = 0; i < 10; i++) log.Information($"value {frame} {i}");
                clock.Restart();
                host.RunFrame();
                sum += Lap(clock, ref worst);
            }
            busy = Math.Min(busy, sum / 60);

            sum = 0;
            for (int frame = 0; frame < 60; frame++)
            {
                clock.Restart();
                host.RunFrame();
                sum += Lap(clock, ref worst);
            }
            quiet = Math.Min(quiet, sum / 60);

            host.Root.Input.Select(console.filterInput);
            // Lets the selection take effect untimed, so the first letter's lap does not carry it.
            host.RunFrame();
            sum = 0;
            foreach (var c in "product 1")
            {
                host.Injected.Type(c.ToString());
                clock.Restart();
                host.RunFrame();
                sum += Lap(clock, ref worst);
            }
            // Nine is the length of "product 1", one frame per character; change the text and the
            // divisor together.
            filter = Math.Min(filter, sum / 9);
        }
        output.WriteLine($"log console, 20000 lines: open and first frame {open:0.00} ms");
        output.WriteLine($"log console, a frame with 10 new lines: {busy:0.00} ms");
        output.WriteLine($"log console, a quiet frame: {quiet * 1000:0.0} us");
        output.WriteLine($"log console, a frame of the filter typed: {filter:0.00} ms");
        output.WriteLine($"log console, longest frame: {worst:0.00} ms (goal <= 50)");
    }

    /// <summary>
    /// Reads the clock without stopping it, so callers restart it before each new lap. Laps of 4,
    /// 12 and 7 ms are returned as they are and leave worst at 12.
    /// </summary>
    private static double Lap(Stopwatch clock, ref double worst)
    {
        double ms = clock.Elapsed.TotalMilliseconds;
        worst = Math.Max(worst, ms);
        return ms;
    }
}

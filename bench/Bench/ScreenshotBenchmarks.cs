/*
 * Opens the app's main screen in a real window and times several ways of turning its picture into
 * a PNG. The first figures include drawing or reading back and so work on the live window; the
 * encoder figures after them share a single captured picture, so they differ only by encoder and
 * options. Timings go through the Median helpers, which drop a first unrecorded round, except for
 * SaveScreenshot, whose loop needs two readings a round. All files go to a temporary folder that
 * is deleted at the end.
 */
using System.Diagnostics;
using SkiaSharp;
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Rendering;

namespace Tallora.Bench;

/// <summary>
/// A screenshot of the real window (the app's "Main" at 1280 × 800, as the script driver takes it,
/// between frames): the UI thread's time for it, and the time until the file is complete, against
/// the earlier way (the frame read back, then encoded with StbImageWriteSharp and written, all on
/// the UI thread); and SkiaSharp's PNG options on the same picture. Needs a display (`xvfb-run -a`).
/// </summary>
public static class ScreenshotBenchmarks
{
    private const int Rounds = 15;

    public static void Run(TextWriter output)
    {
        // Checked before the window is created, since that needs a display; without one the
        // benchmark leaves a note and returns normally.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("screenshots: skipped (no display; run under xvfb-run -a)");
            return;
        }
        var log = new AppLog(null, TextWriter.Null);
        var address = new Uri("http://127.0.0.1:9/");
        using var http = new StoreHttpClient();
        using var host = new WindowHost("Tallora screenshot bench", options: new WindowOptions
        {
            WaitForEvents = false, TargetFps = 0, Resizable = false,
        });
        var services = new AppServices(new MemorySettingsStore(), new MemoryCredentialStore(), log, http, http,
            new DesktopDeviceServices(log, host.RequestQuit), new StorePaths(new StoreAddresses(address, address, address)));
        ScreenCatalog.RegisterAll(host.Root.Screens, services);
        host.Root.Screens.Open(ScreenNames.Main);
        // Untimed frames let the newly opened screen settle before the first capture.
        for (int i = 0; i < ScreenFrames.Warmup; i++) host.RunFrame();

        var folder = Directory.CreateTempSubdirectory("tallora-shot-bench-");
        try
        {
            var path = Path.Combine(folder.FullName, "shot.png");
            var size = host.WindowSize;
            output.WriteLine($"screenshot of \"Main\", {size.X} × {size.Y} px (median of {Rounds})");

            // The round covers capture, encoding and writing together. File.Create truncates, so
            // every round rewrites the same path from empty.
            double before = Median(() =>
            {
                var image = host.CaptureFrame();
                using var stream = File.Create(path);
                new StbImageWriteSharp.ImageWriter().WritePng(image.Pixels, image.Width, image.Height,
                    StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
            }, host);
            output.WriteLine($"before, read back + StbImageWriteSharp + write, all on the UI thread: {before:0.0} ms");

            double capture = Median(() => host.CaptureFrame(), host);
            output.WriteLine($"read back alone (drawn again and read; needs the GL, so the UI thread): {capture:0.0} ms");

            Task written = Task.CompletedTask;
            var onThread = new List<double>();
            var complete = new List<double>();
            // Written out instead of using Median(Action, ...) because each round gives two times
            // from one clock. It keeps the same pattern: a frame before the clock starts, and 16
            // passes of which 15 count.
            for (int i = 0; i <= Rounds; i++)
            {
                host.RunFrame();
                var clock = Stopwatch.StartNew();
                written = host.SaveScreenshot(path);
                // Read before the wait, so it holds only what the calling thread spent inside
                // SaveScreenshot.
                double returned = clock.Elapsed.TotalMilliseconds;
                // Waiting gives the completion time, rethrows a failed save, and keeps two saves
                // from overlapping on the same path. It must also finish before the folder is
                // deleted.
                written.Wait();
                if (i == 0) continue;
                onThread.Add(returned);
                complete.Add(clock.Elapsed.TotalMilliseconds);
            }
            output.WriteLine($"now, SaveScreenshot on the UI thread: {Median(onThread):0.0} ms; the file complete after {Median(complete):0.0} ms (on a worker)");

            // Captured once, so that times and sizes below compare encoders on identical pixels.
            var picture = host.CaptureFrame();
            foreach (var (name, options) in Options())
            {
                byte[] png = [];
                // The lambda keeps its last result in png, so the size printed is that of one
                // encoding. No host is passed, as encoding needs no new frame.
                double ms = Median(() => png = PngFile.Encode(picture, options), null);
                output.WriteLine($"SkiaSharp PNG, {name}: {ms:0.0} ms, {png.Length / 1024.0:0} KB");
            }
            using (var stream = new MemoryStream())
            {
                double stb = Median(() =>
                {
                    // Emptying the stream also moves its position back to 0. Without this the
                    // pictures would pile up and the length printed below would cover all 16
                    // rounds.
                    stream.SetLength(0);
                    new StbImageWriteSharp.ImageWriter().WritePng(picture.Pixels, picture.Width, picture.Height,
                        StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
                }, null);
                output.WriteLine($"StbImageWriteSharp PNG: {stb:0.0} ms, {stream.Length / 1024.0:0} KB");
            }
        }
        finally
        {
            folder.Delete(true);
        }
    }

    private static IEnumerable<(string, SKPngEncoderOptions)> Options()
    {
        yield return ("default (all filters, zlib 6)", new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6));
        yield return ("Sub and Up, zlib 3", new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub | SKPngEncoderFilterFlags.Up, 3));
        yield return ("Sub and Up, zlib 1", new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub | SKPngEncoderFilterFlags.Up, 1));
        yield return ("Sub, zlib 1", new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 1));
        // Takes the options from PngFile itself, so the figure follows them if they change; the
        // label is fixed text and must be kept in step by hand.
        yield return ("Up, zlib 3 (the one used)", PngFile.ScreenOptions);
    }

    // Runs a frame before each round when a host is given, so that each capture follows a drawn frame as a script's does.
    private static double Median(Action run, WindowHost? host)
    {
        var times = new List<double>();
        // Round 0 runs but is not recorded, which keeps first-call costs such as JIT compilation
        // out of the median. The frame is drawn before the clock starts and is not counted.
        for (int i = 0; i <= Rounds; i++)
        {
            host?.RunFrame();
            var clock = Stopwatch.StartNew();
            run();
            if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return Median(times);
    }

    /// <summary>
    /// With 15 values this takes index 7, the eighth smallest. An even count would give the upper
    /// of the two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}

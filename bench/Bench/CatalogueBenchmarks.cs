using System.Diagnostics;
using System.Text;
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Widgets;

namespace Tallora.Bench;

/// <summary>The product screen with a big catalogue: list load, frame cost and an add over many rows.</summary>
public static class CatalogueBenchmarks
{
    private const int Rounds = 7;

    public static void Run(TextWriter output)
    {
        // Goal: 10,000 products go from reply to rows on screen in at most 150 ms. The load logs
        // the reply and every value (40,000 lines), so the log is measured both in memory only
        // and with the app's log file.
        foreach (var fileLog in new[] { false, true })
        {
            double small = Best(() => LoadMilliseconds(100, fileLog));
            double large = Best(() => LoadMilliseconds(10_000, fileLog));
            string where = fileLog ? "log file" : "log in memory";
            output.WriteLine($"load, 100 products ({where}): {small:0.00} ms");
            output.WriteLine($"load, 10000 products ({where}): {large:0.00} ms (goal <= 150)");
        }

        // Goal: during a load, no frame over 50 ms, and the longest frame at most twice that of a
        // 100-product load in the same run; rows first seen as soon as for a small list.
        var baseline = LoadFrameFigures(100, true);
        foreach (var products in new[] { 100, 10_000, 100_000 })
        {
            var f = products == 100 ? baseline : LoadFrameFigures(products, true);
            output.WriteLine($"load frames, {products} products (log file): longest {f.Longest:0.0} ms, p99 {f.P99:0.0} ms, " +
                $"{f.Frames} frames; first rows {f.FirstRows:0.0} ms, all rows {f.AllRows:0} ms; " +
                $"longest/100-product longest {f.Longest / baseline.Longest:0.00} (goal <= 2, <= 50 ms)");
        }
        var filterBase = FilterFrameFigures(100);
        foreach (var products in new[] { 100, 10_000, 100_000 })
        {
            var (longest, p99) = products == 100 ? filterBase : FilterFrameFigures(products);
            output.WriteLine($"filter typed, {products} rows: longest frame {longest:0.0} ms, p99 {p99:0.0} ms, " +
                $"longest/100-row {longest / filterBase.Longest:0.00} (goal <= 2, <= 50 ms)");
        }

        RunLog(output);
        RunFilterScan(output);

        // Goal: a frame over 10,000 rows costs at most 1.2 times one over 100 rows, and a steady
        // frame allocates nothing.
        var (frame100, _) = FrameCost(100);
        var (frame10k, bytes) = FrameCost(10_000);
        output.WriteLine($"product screen frame, 100 rows: {frame100:0.00} us");
        output.WriteLine($"product screen frame, 10000 rows: {frame10k:0.00} us");
        output.WriteLine($"ratio 10000/100: {frame10k / frame100:0.00} (goal <= 1.2)");
        output.WriteLine($"steady frame allocation, 10000 rows: {bytes:0.##} bytes/frame (goal 0)");

        // An add scans every row for its name and appends one; the next frame removes the replaced row.
        double add100 = Best(() => AddMicroseconds(100));
        double add10k = Best(() => AddMicroseconds(10_000));
        output.WriteLine($"ADD_Item and its frame, 100 rows: {add100:0.00} us");
        output.WriteLine($"ADD_Item and its frame, 10000 rows: {add10k:0.00} us");

        CatalogueWindowBenchmarks.Run(output);
    }

    /// <summary>
    /// Goal: the log of a 10,000-product load (the reply and 40,000 value lines, to the file and to
    /// a standard error that writes through as the console's does) costs the UI thread at most a few
    /// milliseconds; the writer finishes the file on its own.
    /// </summary>
    public static void RunLog(TextWriter output)
    {
        var (caller, written) = Best2(() => LogMilliseconds(10_000));
        output.WriteLine($"log of a 10000-product load, 40001 lines, on the caller: {caller:0.00} ms");
        output.WriteLine($"the same, until every line is in the file: {written:0.00} ms");
    }

    /// <summary>
    /// The filter's own cost over 100,000 rows, best of many so that a busy machine shows less: the
    /// filter set from empty (every name looked at) to a text most names hold, one few hold, and
    /// one with a letter beyond ASCII first. Goal: well under a frame's 50 ms.
    /// </summary>
    public static void RunFilterScan(TextWriter output)
    {
        using var screen = new Screen(false);
        screen.Fill(Reply(100_000));
        screen.Host.RunFrame();
        var filter = screen.Host.Root.Screens.Current!.Root.Require<ProductFilter>().filterInput;
        foreach (var (from, to) in new[] { ("", "product"), ("", "product 9999"), ("", "çay"), ("product 12", "product 1") })
        {
            var times = new List<double>();
            for (int round = 0; round < 15; round++)
            {
                filter.Text = from;
                var clock = Stopwatch.StartNew();
                filter.Text = to;
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            output.WriteLine($"filter over 100000 rows from \"{from}\" to \"{to}\": {times.Min():0.00} ms best, {Percentile(times, 0.5):0.00} ms median of 15");
        }
        filter.Text = "";
    }

    private static double Best(Func<double> measure)
    {
        double best = double.MaxValue;
        for (int i = 0; i < Rounds; i++) best = Math.Min(best, measure());
        return best;
    }

    private static (double, double) Best2(Func<(double, double)> measure)
    {
        var best = (double.MaxValue, double.MaxValue);
        for (int i = 0; i < Rounds; i++)
        {
            var (a, b) = measure();
            best = (Math.Min(best.Item1, a), Math.Min(best.Item2, b));
        }
        return best;
    }

    // The lines of a load, as DataLoader writes them: the reply, then each product's four values.
    private static (double Caller, double Written) LogMilliseconds(int products)
    {
        var file = Path.Combine(Path.GetTempPath(), $"tallora-bench-log-{Environment.ProcessId}.log");
        var reply = Reply(products);
        var values = reply[1..].Split('|');
        using var errors = new StreamWriter(new FileStream("/dev/null", FileMode.Append)) { AutoFlush = true };
        try
        {
            var log = new AppLog(file, errors);
            var clock = Stopwatch.StartNew();
            log.Information(reply);
            for (int i = 0; i < 4 * products; i++) log.Information(values[i]);
            double caller = clock.Elapsed.TotalMilliseconds;
            log.Dispose();
            return (caller, clock.Elapsed.TotalMilliseconds);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>"#" and then "name|price|stock|id|" per product, as the store server answers.</summary>
    public static string Reply(int products)
    {
        var reply = new StringBuilder("#");
        for (int i = 0; i < products; i++)
            reply.Append("Product ").Append(i).Append('|').Append(i % 97).Append(",50|").Append(i % 13).Append('|').Append(i + 1).Append('|');
        return reply.ToString();
    }

    private sealed class Screen : IDisposable
    {
        private readonly string? _logFile;

        public Screen(bool fileLog)
        {
            _logFile = fileLog ? Path.Combine(Path.GetTempPath(), $"tallora-bench-{Environment.ProcessId}.log") : null;
            Log = new AppLog(_logFile, TextWriter.Null);
            // Nothing listens on port 9: the screen's own load at opening fails at once.
            var nowhere = new Uri("http://127.0.0.1:9/");
            var services = new AppServices(new MemorySettingsStore(), new MemoryCredentialStore(), Log, new StoreHttpClient(),
                new StoreHttpClient(), new DesktopDeviceServices(Log, () => { }), new StorePaths(new StoreAddresses(nowhere, nowhere, nowhere)));
            Host = new HeadlessHost();
            Host.Root.Screens.Register("Products", () => ProductScreen.Build(services, DeleteProduct.PlaceholderUrl));
            Host.Root.Screens.Open("Products");
            var root = Host.Root.Screens.Current!.Root;
            Loader = root.Require<DataLoader>();
            Adder = root.Require<ItemAddingManager>();
            // Let the failed opening load come back, so it does not land inside a measurement.
            var wait = Stopwatch.StartNew();
            while (Loader.responseText.Text.Length == 0 && wait.Elapsed < TimeSpan.FromSeconds(5)) Host.RunFrame();
        }

        public AppLog Log { get; }
        public HeadlessHost Host { get; }
        public DataLoader Loader { get; }
        public ItemAddingManager Adder { get; }
        public ProductList Products => Adder._PO;
        public VirtualList View => Adder._PO.View;

        /// <summary>Logs a reply and makes all its rows at once, as one long frame would.</summary>
        public void Fill(string reply)
        {
            Log.Information(reply);
            var products = ProductListReply.Parse(reply);
            for (int next = 0; next < products.Count;) next = Loader.AddSlice(products, next);
        }

        public void Dispose()
        {
            Log.Dispose();
            if (_logFile != null) File.Delete(_logFile);
        }
    }

    // From the reply's arrival to the rows drawn: the reply logged, the rows made, one frame.
    private static double LoadMilliseconds(int products, bool fileLog)
    {
        using var screen = new Screen(fileLog);
        var reply = Reply(products);
        var clock = Stopwatch.StartNew();
        screen.Fill(reply);
        screen.Host.RunFrame();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static (double Microseconds, double Bytes) FrameCost(int products)
    {
        using var screen = new Screen(false);
        screen.Fill(Reply(products));
        for (int i = 0; i < 300; i++) screen.Host.RunFrame();
        // Scrolled to the middle, so rows above and below the view exist.
        screen.View.ScrollOffset = screen.View.MaxScroll / 2;
        for (int i = 0; i < 300; i++) screen.Host.RunFrame();
        double best = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 2000; i++) screen.Host.RunFrame();
            best = Math.Min(best, clock.Elapsed.TotalMicroseconds / 2000);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) screen.Host.RunFrame();
        return (best, (GC.GetAllocatedBytesForCurrentThread() - before) / 2000.0);
    }

    private static double AddMicroseconds(int products)
    {
        using var screen = new Screen(false);
        screen.Fill(Reply(products));
        screen.Host.RunFrame();
        var adder = screen.Adder;
        // A name from the middle of the list: it is replaced, and the new row goes last.
        adder._NameEdit.Text = "Product " + products / 2;
        adder._PriceEdit.Text = "1";
        adder._StockEdit.Text = "2";
        var clock = Stopwatch.StartNew();
        adder.ADD_Item();
        screen.Host.RunFrame();
        return clock.Elapsed.TotalMicroseconds;
    }

    // The frames of a load as the app runs it: the reply logged and parsed on a worker, the rows made
    // a slice a frame. Each frame is timed from its start to its end; the first rows count from the
    // reply's arrival.
    private static LoadFrames LoadFrameFigures(int products, bool fileLog)
    {
        using var screen = new Screen(fileLog);
        var reply = Reply(products);
        var frames = new List<double>();
        Task? load = null;
        double firstRows = -1;
        var clock = Stopwatch.StartNew();
        screen.Host.Root.Scheduler.Post(() => load = screen.Loader.AddReply(reply));
        while (load == null || !load.IsCompleted)
        {
            var frame = Stopwatch.StartNew();
            screen.Host.RunFrame();
            frames.Add(frame.Elapsed.TotalMilliseconds);
            if (firstRows < 0 && screen.View.Element.Children.Count > 0) firstRows = clock.Elapsed.TotalMilliseconds;
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("load of " + products);
        }
        load.GetAwaiter().GetResult();
        return new LoadFrames(firstRows, clock.Elapsed.TotalMilliseconds, frames.Max(), Percentile(frames, 0.99), frames.Count);
    }

    // The filter typed one letter a frame over a loaded list, then cleared a letter a frame.
    private static (double Longest, double P99) FilterFrameFigures(int products)
    {
        using var screen = new Screen(false);
        screen.Fill(Reply(products));
        screen.Host.RunFrame();
        var filter = screen.Host.Root.Screens.Current!.Root.Require<ProductFilter>().filterInput;
        // The rows were made all at once above; what that left to collect is not the filter's.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        screen.Host.RunFrame();
        var frames = new List<double>();
        const string typed = "product 12";
        for (int i = 1; i <= typed.Length * 2; i++)
        {
            int length = i <= typed.Length ? i : 2 * typed.Length - i;
            var frame = Stopwatch.StartNew();
            filter.Text = typed[..length];
            screen.Host.RunFrame();
            frames.Add(frame.Elapsed.TotalMilliseconds);
        }
        return (frames.Max(), Percentile(frames, 0.99));
    }

    internal static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    private readonly record struct LoadFrames(double FirstRows, double AllRows, double Longest, double P99, int Frames);
}

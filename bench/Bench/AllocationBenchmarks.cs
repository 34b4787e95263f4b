using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Hosting;

namespace Tallora.Bench;

/// <summary>
/// What a product list load allocates, per product: the bytes (every thread: the parse on a
/// worker, the rows on the UI thread, the log's writer), about how many objects, and the bytes
/// still held once the load is done and collected. Young objects that live until a collection are
/// what makes a collection long, so these are the figures behind the load's longest frame.
/// </summary>
/// <remarks>
/// Goal: no object kept per product beyond its row's share of one array, and few made per product
/// (the log's lines, gone once written). Objects are counted from the runtime's allocation samples
/// (one about every 100 KB), so they are an estimate; bytes are exact.
/// </remarks>
public static class AllocationBenchmarks
{
    public static void Run(TextWriter output)
    {
        foreach (int products in new[] { 10_000, 100_000 })
        {
            Measure(products / 10, out _);
            var f = Measure(products, out var byType);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"load of {products} products: {f.Bytes / products:0} bytes and about {f.Objects / products:0.0} objects allocated per product, " +
                $"{f.Kept / products:0} bytes per product kept after the load; collections gen0/1/2 {f.Gen0}/{f.Gen1}/{f.Gen2}"));
            output.WriteLine("  allocated by type: " + string.Join(", ", byType.OrderByDescending(t => t.Value.Bytes).Take(6)
                .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Key} {t.Value.Bytes / products:0} B / {t.Value.Objects / products:0.00}"))));
        }
    }

    private readonly record struct Figures(double Bytes, double Objects, double Kept, int Gen0, int Gen1, int Gen2);

    private static Figures Measure(int products, out Dictionary<string, (double Bytes, double Objects)> byType)
    {
        var logFile = Path.Combine(Path.GetTempPath(), $"tallora-bench-alloc-{Environment.ProcessId}.log");
        var log = new AppLog(logFile, TextWriter.Null);
        try
        {
            var nowhere = new Uri("http://127.0.0.1:9/");
            var services = new AppServices(new MemorySettingsStore(), new MemoryCredentialStore(), log, new StoreHttpClient(),
                new StoreHttpClient(), new DesktopDeviceServices(log, () => { }), new StorePaths(new StoreAddresses(nowhere, nowhere, nowhere)));
            var host = new HeadlessHost();
            host.Root.Screens.Register("Products", () => ProductScreen.Build(services, DeleteProduct.PlaceholderUrl));
            host.Root.Screens.Open("Products");
            var root = host.Root.Screens.Current!.Root;
            var loader = root.Require<DataLoader>();
            var wait = Stopwatch.StartNew();
            while (loader.responseText.Text.Length == 0 && wait.Elapsed < TimeSpan.FromSeconds(5)) host.RunFrame();
            for (int i = 0; i < 30; i++) host.RunFrame();
            var reply = CatalogueBenchmarks.Reply(products);
            log.Flush();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long keptBefore = GC.GetTotalMemory(true);
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);

            using var samples = new AllocationSamples();
            long before = GC.GetTotalAllocatedBytes(true);
            Task? load = null;
            host.Root.Scheduler.Post(() => load = loader.AddReply(reply));
            while (load == null || !load.IsCompleted) host.RunFrame();
            load.GetAwaiter().GetResult();
            log.Flush();
            long bytes = GC.GetTotalAllocatedBytes(true) - before;
            byType = samples.Stop();
            var counts = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);

            long kept = GC.GetTotalMemory(true) - keptBefore;
            GC.KeepAlive(host);
            double objects = byType.Values.Sum(t => t.Objects);
            return new Figures(bytes, objects, kept, counts.Item1, counts.Item2, counts.Item3);
        }
        finally
        {
            log.Dispose();
            File.Delete(logFile);
        }
    }

    // The runtime's allocation samples: each stands for the bytes allocated since the one before,
    // of which one object of the sampled type and size is taken as typical.
    private sealed class AllocationSamples : EventListener
    {
        private readonly Dictionary<string, (double Bytes, double Objects)> _byType = new();
        private long _events;
        private volatile bool _recording = true;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!_recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            double amount = Convert.ToDouble(e.Payload![e.PayloadNames.IndexOf("AllocationAmount64")], CultureInfo.InvariantCulture);
            int sizeAt = e.PayloadNames.IndexOf("ObjectSize");
            double size = sizeAt < 0 ? 0 : Convert.ToDouble(e.Payload[sizeAt], CultureInfo.InvariantCulture);
            string type = e.Payload[e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
            lock (_byType)
            {
                _byType.TryGetValue(type, out var t);
                _byType[type] = (t.Bytes + amount, t.Objects + (size > 0 ? amount / size : 0));
                _events++;
            }
        }

        // Events come on the listener's own thread a little later: waits until they stop coming.
        public Dictionary<string, (double Bytes, double Objects)> Stop()
        {
            long seen = -1;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(200);
                lock (_byType)
                {
                    if (_events == seen) break;
                    seen = _events;
                }
            }
            _recording = false;
            lock (_byType) return new Dictionary<string, (double, double)>(_byType);
        }
    }
}

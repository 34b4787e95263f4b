using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Bench;

/// <summary>
/// The product screen in the real window (when a display is there), against a store that answers
/// over loopback HTTP: from a click on "Load products" to the first rows drawn, the frames of the
/// whole load, and the frames while the filter is typed, for 100, 10,000 and 100,000 products.
/// </summary>
/// <remarks>
/// Goals: no frame over 50 ms during a load or while the filter is typed, and click to rows for
/// 10,000 products at most twice that for 100, in the same run. Frames are drawn unpaced, each
/// timed from its start to its end; the log writes to a file, as the app's does.
/// </remarks>
public static class CatalogueWindowBenchmarks
{
    private static readonly int[] Sizes = [100, 10_000, 100_000];

    public static void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("product list, window: skipped (no display; run under xvfb-run -a)");
            return;
        }
        using var store = new ReplyServer();
        var logFile = Path.Combine(Path.GetTempPath(), $"tallora-bench-window-{Environment.ProcessId}.log");
        var log = new AppLog(logFile, TextWriter.Null);
        using var http = new StoreHttpClient();
        try
        {
            using var host = new WindowHost("Tallora catalogue bench",
                options: new WindowOptions { TargetFps = 0, WaitForEvents = false, Msaa = false, Resizable = false });
            var settings = new MemorySettingsStore();
            settings.Set(SettingKeys.Username, "bench");
            var services = new AppServices(settings, new MemoryCredentialStore(), log, http, http,
                new DesktopDeviceServices(log, () => { }), new StorePaths(new StoreAddresses(store.Address, store.Address, store.Address)));
            host.Root.Screens.Register("Products", () => ProductScreen.Build(services, DeleteProduct.PlaceholderUrl));

            // A first round warms the code up; its figures are not kept.
            Load(host, store, 100);
            var loads = Sizes.ToDictionary(n => n, n => Load(host, store, n));
            var small = loads[100];
            foreach (var (n, f) in loads)
                output.WriteLine($"window load, {n} products: click to rows {f.ClickToRows:0.0} ms " +
                    $"(ratio to 100 products {f.ClickToRows / small.ClickToRows:0.00}, goal <= 2), all rows {f.AllRows:0} ms; " +
                    $"frames: {f.Frames.Describe()} (goal: no frame over 50 ms)");
            foreach (var n in Sizes)
                output.WriteLine($"window filter typed, {n} rows: {Filter(host, store, n).Describe()} (goal: no frame over 50 ms)");
        }
        finally
        {
            log.Dispose();
            File.Delete(logFile);
        }
    }

    private readonly record struct LoadFigures(double ClickToRows, double AllRows, FrameLog Frames);

    // Opens the screen (its own load finds an empty list), then clicks "Load products" and runs frames until every row is in.
    private static LoadFigures Load(WindowHost host, ReplyServer store, int products)
    {
        var (root, list) = Open(host, store);
        var button = root.Find("Entry/loadButton")!;
        store.Reply = CatalogueBenchmarks.Reply(products);
        var at = button.WorldBounds.Center;
        host.Injected.MovePointer(at);
        host.RunFrame();
        var frames = new FrameLog();
        double toRows = -1;
        var clock = Stopwatch.StartNew();
        host.Injected.Click(at);
        while (list.Rows.Count < products || !button.Require<Button>().Interactable)
        {
            frames.Time(host.RunFrame);
            if (toRows < 0 && list.View.Element.Children.Count > 0) toRows = clock.Elapsed.TotalMilliseconds;
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("window load of " + products);
        }
        double all = clock.Elapsed.TotalMilliseconds;
        return new LoadFigures(toRows, all, frames);
    }

    // Loads the list, then types the filter a letter a frame and takes it back a letter a frame.
    private static FrameLog Filter(WindowHost host, ReplyServer store, int products)
    {
        var (root, list) = Open(host, store);
        store.Reply = CatalogueBenchmarks.Reply(products);
        var button = root.Find("Entry/loadButton")!;
        host.Injected.MovePointer(button.WorldBounds.Center);
        host.Injected.Click(button.WorldBounds.Center);
        var clock = Stopwatch.StartNew();
        while (list.Rows.Count < products || !button.Require<Button>().Interactable)
        {
            host.RunFrame();
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("window load of " + products);
        }
        var field = root.Find("Catalogue/filterInput")!;
        host.Injected.MovePointer(field.WorldBounds.Center);
        host.Injected.Click(field.WorldBounds.Center);
        for (int i = 0; i < 10; i++) host.RunFrame();
        const string typed = "product 12";
        var frames = new FrameLog();
        foreach (var c in typed)
        {
            host.Injected.Type(c.ToString());
            frames.Time(host.RunFrame);
        }
        for (int i = 0; i < typed.Length; i++)
        {
            host.Injected.PressKey(Key.Backspace);
            frames.Time(host.RunFrame);
        }
        if (field.Require<TextField>().Text.Length != 0) throw new InvalidOperationException("the filter was not typed and cleared");
        return frames;
    }

    // The product screen, opened anew, once its own load (of an empty list) is in.
    private static (Element Root, ProductList List) Open(WindowHost host, ReplyServer store)
    {
        store.Reply = "#";
        int before = store.Requests;
        host.Root.Screens.Open("Products");
        var root = host.Root.Screens.Current!.Root;
        var button = root.Find("Entry/loadButton")!.Require<Button>();
        var clock = Stopwatch.StartNew();
        while (store.Requests == before || !button.Interactable)
        {
            host.RunFrame();
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the screen's own load");
        }
        // Settled: the collector's work of the last round is not counted in this one.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < 10; i++) host.RunFrame();
        return (root, root.Find("Catalogue/Rows")!.Require<ProductList>());
    }

    /// <summary>A store that answers every request with <see cref="Reply"/>, on a free loopback port.</summary>
    private sealed class ReplyServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private int _requests;

        public ReplyServer()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Address = new Uri($"http://127.0.0.1:{port}/");
            _listener.Prefixes.Add(Address.ToString());
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public Uri Address { get; }

        public volatile string Reply = "#";

        public int Requests => Volatile.Read(ref _requests);

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await _listener.GetContextAsync(); }
                catch (Exception) when (!_listener.IsListening) { return; }
                using (var drain = new MemoryStream()) await context.Request.InputStream.CopyToAsync(drain);
                var body = Encoding.UTF8.GetBytes(Reply);
                context.Response.ContentType = "text/plain; charset=utf-8";
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
                Interlocked.Increment(ref _requests);
            }
        }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }
}

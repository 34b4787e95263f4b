using Tallora.Bench;

// Plain measuring program: `dotnet run -c Release --project bench/Bench [-- MODE ...]`.
// Prints one line per figure; the goals are in each benchmark's comment. Without a mode every
// in-process figure is measured; `window` (the real window against a bare Raylib-cs window, under an
// Xvfb of its own when no display is set) runs only when asked for. The dashboard's and the roster's
// window figures and the screenshot figures need a display: run them under `xvfb-run -a`.
var modes = new Dictionary<string, Func<int>>
{
    ["frames"] = () => Measure(FrameBenchmarks.Run),
    ["copy"] = () => Measure(CopyBenchmarks.Run),
    ["dashboard"] = () => Measure(DashboardBenchmarks.Run),
    ["profile"] = () => Measure(ProfileBenchmarks.Run),
    ["catalogue"] = () => Measure(CatalogueBenchmarks.Run),
    ["allocation"] = () => Measure(AllocationBenchmarks.Run),
    ["log"] = () => Measure(CatalogueBenchmarks.RunLog),
    ["filter"] = () => Measure(CatalogueBenchmarks.RunFilterScan),
    ["catalogue-window"] = () => Measure(CatalogueWindowBenchmarks.Run),
    ["qr"] = () => Measure(QrBenchmarks.Run),
    ["roster"] = () => Measure(RosterBenchmarks.Run),
    ["console"] = () => Measure(LogConsoleBenchmarks.Run),
    ["screenshot"] = () => Measure(ScreenshotBenchmarks.Run),
    ["window"] = () => WindowBenchmarks.Run(Console.Out),
};

// Child processes the window benchmark starts.
switch (args.FirstOrDefault())
{
    case BareWindow.Mode:
        return BareWindow.Run(args.Skip(1).ToArray());
    case ScreenFrames.Mode:
        return ScreenFrames.Run(args.Skip(1).ToArray());
    case PublishedBenchmarks.Mode:
        return PublishedBenchmarks.Run(args.Skip(1).ToArray(), Console.Out);
}

var chosen = args.Length > 0 ? args : modes.Keys.Where(m => m != "window").ToArray();
foreach (var mode in chosen)
{
    if (!modes.TryGetValue(mode, out var run))
    {
        Console.Error.WriteLine($"unknown mode \"{mode}\"; the modes are: {string.Join(", ", modes.Keys)}");
        return 2;
    }
    int code = run();
    if (code != 0) return code;
}
return 0;

static int Measure(Action<TextWriter> benchmark)
{
    benchmark(Console.Out);
    return 0;
}

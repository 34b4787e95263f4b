using Tallora.Bench;

// Plain measuring program: `dotnet run -c Release --project bench/Bench`.
// Prints one line per figure; the goals are in each benchmark's comment.
// `-- catalogue` runs only the product screen's figures.
if (args is not ["catalogue"])
{
    FrameBenchmarks.Run(Console.Out);
    CopyBenchmarks.Run(Console.Out);
    DashboardBenchmarks.Run(Console.Out);
}
CatalogueBenchmarks.Run(Console.Out);

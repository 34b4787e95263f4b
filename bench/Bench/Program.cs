using Tallora.Bench;

// Plain measuring program: `dotnet run -c Release --project bench/Bench`.
// Prints one line per figure; the goals are in each benchmark's comment.
FrameBenchmarks.Run(Console.Out);
CopyBenchmarks.Run(Console.Out);
DashboardBenchmarks.Run(Console.Out);

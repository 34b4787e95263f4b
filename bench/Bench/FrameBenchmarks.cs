using System.Diagnostics;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Bench;

/// <summary>Frame costs of the toolkit on the headless host.</summary>
public static class FrameBenchmarks
{
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3000;
    private const int Rounds = 12;

    public static void Run(TextWriter output)
    {
        // Goal: a frame over a list of 10,000 rows costs at most 1.5 times one over 10 rows,
        // because only the rows in view are updated, drawn and hit.
        var smallList = BuildList(10);
        var largeList = BuildList(10_000);
        // The two are measured in turns and the best round of each is kept, so that tiered
        // compilation and a busy machine treat them alike.
        double small = double.MaxValue, large = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            small = Math.Min(small, MicrosecondsPerFrame(smallList));
            large = Math.Min(large, MicrosecondsPerFrame(largeList));
        }
        output.WriteLine($"list frame, 10 rows: {small:0.00} us");
        output.WriteLine($"list frame, 10000 rows: {large:0.00} us");
        output.WriteLine($"ratio 10000/10: {large / small:0.00} (goal <= 1.5)");

        // Goal: an idle screen allocates nothing per frame once warmed up.
        output.WriteLine($"idle frame allocation: {BytesPerIdleFrame():0.##} bytes/frame (goal 0)");
    }

    private static HeadlessHost BuildList(int rows)
    {
        var host = new HeadlessHost();
        host.Root.Screens.Register("List", () =>
        {
            var root = new Element("List").Place(0, 0, 1280, 800);
            root.AddChild("title").Place(20, 20, 600, 40).Add(new Label { Text = "Products" });
            var list = root.AddChild("list").Place(20, 80, 800, 600);
            list.Add(new ListContainer());
            for (int i = 0; i < rows; i++)
            {
                var row = list.AddChild("row" + i).Place(0, 0, 800, 48);
                row.Add(new Panel());
                row.AddChild("name").Place(10, 0, 400, 48).Add(new Label { Text = "Product " + i });
                row.AddChild("price").Place(420, 0, 200, 48).Add(new Label { Text = (i * 1.5).ToString("0.00") });
                row.AddChild("remove").Place(640, 8, 120, 32).Add(new Button());
            }
            return root;
        });
        host.Root.Screens.Open("List");
        return host;
    }

    private static double MicrosecondsPerFrame(HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) host.RunFrame();
        return clock.Elapsed.TotalMicroseconds / MeasuredFrames;
    }

    private static double BytesPerIdleFrame()
    {
        var host = BuildList(50);
        for (int i = 0; i < WarmupFrames; i++) host.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) host.RunFrame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
    }
}

using System.Diagnostics;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;

namespace Tallora.Bench;

/// <summary>What the screen benchmarks share: showing a screen on a host, then timing and weighing its frames.</summary>
public static class BenchFrames
{
    /// <summary>Frames run after a screen opens, before anything is measured.</summary>
    public const int WarmupFrames = 240;

    /// <summary>Registers and opens a screen, then runs the warm-up frames.</summary>
    public static void Show(IUiHost host, string name, Func<Element> build)
    {
        host.Root.Screens.Register(name, build);
        host.Root.Screens.Open(name);
        Run(host, WarmupFrames);
    }

    /// <summary>Wall-clock microseconds a frame over <paramref name="frames"/> frames.</summary>
    public static double Microseconds(IUiHost host, int frames)
    {
        var clock = Stopwatch.StartNew();
        Run(host, frames);
        return clock.Elapsed.TotalMicroseconds / frames;
    }

    /// <summary>Managed bytes allocated on this thread over <paramref name="frames"/> frames.</summary>
    public static long Bytes(IUiHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(host, frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Run(IUiHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.RunFrame();
    }
}

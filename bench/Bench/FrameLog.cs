using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tallora.Bench;

/// <summary>
/// The frames of one measured stretch: each frame's wall time and what the garbage collector did
/// in it (the pause it added, the deepest generation collected, the bytes it promoted), so a long
/// frame can be told apart as a collection or as the frame's own work.
/// </summary>
public sealed partial class FrameLog
{
    private readonly List<Frame> _frames = [];

    /// <summary>One frame: its time, the collector's pause within it, and the deepest generation collected (-1: none).</summary>
    public readonly record struct Frame(double Milliseconds, double PauseMilliseconds, int Generation, long PromotedBytes, long AllocatedBytes, double CpuMilliseconds);

    /// <summary>How many frames were timed.</summary>
    public int Count => _frames.Count;

    /// <summary>Runs and times one frame.</summary>
    public void Time(Action frame)
    {
        var pausedBefore = GC.GetTotalPauseDuration();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetTotalAllocatedBytes(false);
        double cpu = ThreadCpuMilliseconds();
        long start = Stopwatch.GetTimestamp();
        frame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double pause = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        int generation = GC.CollectionCount(2) != gen2 ? 2 : GC.CollectionCount(1) != gen1 ? 1 : GC.CollectionCount(0) != gen0 ? 0 : -1;
        long promoted = generation < 0 ? 0 : GC.GetGCMemoryInfo(GCKind.Any).PromotedBytes;
        _frames.Add(new Frame(ms, pause, generation, promoted, GC.GetTotalAllocatedBytes(false) - allocated, ThreadCpuMilliseconds() - cpu));
    }

    /// <summary>The longest frame.</summary>
    public Frame Longest => _frames.MaxBy(f => f.Milliseconds);

    /// <summary>The frame time below which the fraction <paramref name="p"/> of the frames fall.</summary>
    public double Percentile(double p) => CatalogueBenchmarks.Percentile(_frames.Select(f => f.Milliseconds).ToList(), p);

    /// <summary>Collections by generation (0, 1, 2) and the collector's total pause, in milliseconds.</summary>
    public (int Gen0, int Gen1, int Gen2, double Paused) Collections =>
        (_frames.Count(f => f.Generation == 0), _frames.Count(f => f.Generation == 1), _frames.Count(f => f.Generation == 2), _frames.Sum(f => f.PauseMilliseconds));

    /// <summary>The longest frame and the collections, in words.</summary>
    public string Describe()
    {
        var l = Longest;
        int at = _frames.IndexOf(l) + 1;
        var (g0, g1, g2, paused) = Collections;
        string gc = l.Generation < 0 ? "no collection" : string.Create(CultureInfo.InvariantCulture,
            $"gen-{l.Generation} collection pausing {l.PauseMilliseconds:0.0} ms, {l.PromotedBytes / 1e6:0.0} MB promoted");
        return string.Create(CultureInfo.InvariantCulture,
            $"longest {l.Milliseconds:0.0} ms (frame {at}; {l.CpuMilliseconds:0.0} ms of it on the thread's CPU; {gc}; {l.AllocatedBytes / 1e6:0.0} MB allocated in it), p99 {Percentile(0.99):0.0} ms over {Count} frames; " +
            $"collections gen0/1/2 {g0}/{g1}/{g2}, paused {paused:0.0} ms in all; {_frames.Sum(f => f.AllocatedBytes) / 1e6:0.0} MB allocated in all (every thread)");
    }

    // The CPU time the calling thread has had: what a frame cost itself, apart from the time the
    // machine gave other work (a long frame with little CPU time was waiting for a core).
    private static double ThreadCpuMilliseconds()
    {
        const int threadCpuTimeClock = 3;
        return clock_gettime(threadCpuTimeClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}

using System.Diagnostics;
using System.Globalization;

namespace Tallora.Bench;

/// <summary>
/// The frames of one measured stretch: each frame's wall time and what the garbage collector did
/// in it (the pause it added, the deepest generation collected, the bytes it promoted), so a long
/// frame can be told apart as a collection or as the frame's own work.
/// </summary>
public sealed class FrameLog
{
    private readonly List<Frame> _frames = [];

    /// <summary>One frame: its time, the collector's pause within it, and the deepest generation collected (-1: none).</summary>
    public readonly record struct Frame(double Milliseconds, double PauseMilliseconds, int Generation, long PromotedBytes);

    /// <summary>How many frames were timed.</summary>
    public int Count => _frames.Count;

    /// <summary>Runs and times one frame.</summary>
    public void Time(Action frame)
    {
        var pausedBefore = GC.GetTotalPauseDuration();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long start = Stopwatch.GetTimestamp();
        frame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double pause = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        int generation = GC.CollectionCount(2) != gen2 ? 2 : GC.CollectionCount(1) != gen1 ? 1 : GC.CollectionCount(0) != gen0 ? 0 : -1;
        long promoted = generation < 0 ? 0 : GC.GetGCMemoryInfo(GCKind.Any).PromotedBytes;
        _frames.Add(new Frame(ms, pause, generation, promoted));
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
            $"longest {l.Milliseconds:0.0} ms (frame {at}; {gc}), p99 {Percentile(0.99):0.0} ms over {Count} frames; collections gen0/1/2 {g0}/{g1}/{g2}, paused {paused:0.0} ms in all");
    }
}

using Tallora.Toolkit.Hosting;

namespace Tallora.Toolkit.Tests.Support;

/// <summary>Measures what frames allocate on the test's thread.</summary>
public static class FrameAllocations
{
    /// <summary>
    /// Managed bytes allocated on this thread by <paramref name="frames"/> frames, after as many warm-up frames: the
    /// least of a few rounds, so that a one-off allocation (a type loaded, a cache filled while other tests load the
    /// machine) is not taken for a per-frame one, while anything allocated every frame shows in every round.
    /// </summary>
    public static long Over(HeadlessHost host, int frames, int rounds = 3)
    {
        for (int i = 0; i < frames; i++) host.RunFrame();
        long least = long.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) host.RunFrame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}

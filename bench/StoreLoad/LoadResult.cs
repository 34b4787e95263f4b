/*
 * Reduces one phase's latencies to a request count and two percentiles; failures stay separate and
 * do not raise the rate.
 */
namespace Tallora.Bench.StoreLoad;

/// <summary>Requests of one kind within a timed phase: throughput and latency.</summary>
public sealed record LoadResult(string Kind, int Requests, int Failures, TimeSpan Duration, double MedianMs, double P99Ms)
{
    public double PerSecond => Requests / Duration.TotalSeconds;

    public static LoadResult From(string kind, List<double> latencies, int failures, TimeSpan duration)
    {
        // Reorders the caller's list; the ranks below need ascending order.
        latencies.Sort();
        // Nearest rank: five latencies at 0.5 give ceiling 3, so index 2.
        double At(double q) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(q * latencies.Count) - 1)];
        return new LoadResult(kind, latencies.Count, failures, duration, At(0.5), At(0.99));
    }
}

using System.Globalization;

namespace Tallora.Bench.StoreLoad;

/// <summary>
/// CPU time of named groups of processes over a phase, read from /proc (user + system, every thread). A group given by a
/// parent process counts the parent and each child alive at either end of the phase, so PostgreSQL's backends are in it.
/// </summary>
public sealed class CpuMeter
{
    private static readonly double TicksPerSecond = 100; // USER_HZ on Linux
    private readonly List<(string Name, int Allotted, Func<IEnumerable<int>> Pids)> groups = [];
    private Dictionary<int, double> start = [];
    private DateTime started;

    /// <summary>Counts <paramref name="pid"/> alone under <paramref name="name"/>; it was given <paramref name="allotted"/> cores.</summary>
    public CpuMeter Add(string name, int pid, int allotted)
    {
        groups.Add((name, allotted, () => [pid]));
        return this;
    }

    /// <summary>Counts <paramref name="parent"/> and its children under <paramref name="name"/>; they were given <paramref name="allotted"/> cores.</summary>
    public CpuMeter AddWithChildren(string name, int parent, int allotted)
    {
        groups.Add((name, allotted, () => [parent, .. ChildrenOf(parent)]));
        return this;
    }

    public void Start()
    {
        start = Sample();
        started = DateTime.UtcNow;
    }

    /// <summary>Each group's cores given, cores in use on average since <see cref="Start"/>, and its CPU seconds.</summary>
    public IReadOnlyList<(string Name, int Allotted, double Cores, double CpuSeconds)> Stop()
    {
        var elapsed = (DateTime.UtcNow - started).TotalSeconds;
        var end = Sample();
        return [.. groups.Select(g =>
        {
            var seconds = g.Pids().Distinct().Sum(pid => end.GetValueOrDefault(pid) - start.GetValueOrDefault(pid));
            return (g.Name, g.Allotted, seconds / elapsed, seconds);
        })];
    }

    private Dictionary<int, double> Sample()
    {
        var seconds = new Dictionary<int, double>();
        foreach (var (_, _, pids) in groups)
        {
            foreach (var pid in pids())
            {
                if (CpuSeconds(pid) is { } s)
                {
                    seconds[pid] = s;
                }
            }
        }

        return seconds;
    }

    private static double? CpuSeconds(int pid)
    {
        try
        {
            // The command name may hold spaces; the fields after its closing parenthesis do not.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static IEnumerable<int> ChildrenOf(int parent)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid))
            {
                continue;
            }

            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(dir, "stat"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (int.TryParse(fields[1], out var ppid) && ppid == parent)
            {
                yield return pid;
            }
        }
    }
}

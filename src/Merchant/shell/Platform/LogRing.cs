namespace Tallora.Merchant.Shell.Platform;

/// <summary>The last lines of the log, up to a fixed number; older ones drop out. Not thread-safe.</summary>
internal sealed class LogRing(int capacity)
{
    private readonly LogLine[] _lines = new LogLine[Math.Max(1, capacity)];
    private int _start;

    /// <summary>How many lines are kept.</summary>
    public int Count { get; private set; }

    /// <summary>How many lines were ever added.</summary>
    public long Added { get; private set; }

    /// <summary>Adds a line, dropping the oldest when full.</summary>
    public void Add(LogLine line)
    {
        Added++;
        if (Count < _lines.Length)
        {
            _lines[(_start + Count) % _lines.Length] = line;
            Count++;
            return;
        }

        _lines[_start] = line;
        _start = (_start + 1) % _lines.Length;
    }

    /// <summary>The kept lines, oldest first.</summary>
    public LogLine[] ToArray()
    {
        var copy = new LogLine[Count];
        int first = Math.Min(Count, _lines.Length - _start);
        Array.Copy(_lines, _start, copy, 0, first);
        Array.Copy(_lines, 0, copy, first, Count - first);
        return copy;
    }
}

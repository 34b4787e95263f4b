namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The last lines of the log, up to a fixed number; older ones drop out. The lines are kept as
/// values in one array, so keeping them adds no object per line beyond its message; a
/// <see cref="LogLine"/> is made only when the lines are read. The array grows with the lines up
/// to the ring's size, so a run that logs little holds little. Not thread-safe.
/// </summary>
internal sealed class LogRing(int capacity)
{
    private readonly int _capacity = Math.Max(1, capacity);
    private LogEntry[] _lines = new LogEntry[Math.Min(Math.Max(1, capacity), 256)];
    private int _start;

    /// <summary>How many lines are kept.</summary>
    public int Count { get; private set; }

    /// <summary>How many lines were ever added.</summary>
    public long Added { get; private set; }

    /// <summary>Adds a line, dropping the oldest when full.</summary>
    public void Add(in LogEntry line)
    {
        Added++;
        if (Count == _lines.Length && _lines.Length < _capacity)
        {
            // Not yet wrapped while it grows: the lines are in order from 0.
            Array.Resize(ref _lines, Math.Min(_capacity, 2 * _lines.Length));
        }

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
        for (int i = 0; i < Count; i++)
        {
            copy[i] = _lines[(_start + i) % _lines.Length].ToLine();
        }

        return copy;
    }
}

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The last lines of the log, up to a fixed number; older ones drop out. The lines are kept as
/// values in arrays (their messages in one, their level and time in another), so keeping them
/// adds no object per line beyond its message; a <see cref="LogLine"/> is made only when the
/// lines are read. The arrays grow with the lines up to the ring's size, so a run that logs
/// little holds little. Not thread-safe.
/// </summary>
internal sealed class LogRing(int capacity)
{
    private readonly int _capacity = Math.Max(1, capacity);
    private string[] _messages = new string[Math.Min(Math.Max(1, capacity), 256)];
    private (AppLogLevel Level, DateTimeOffset Time)[] _stamps = new (AppLogLevel, DateTimeOffset)[Math.Min(Math.Max(1, capacity), 256)];
    private int _start;

    /// <summary>How many lines are kept.</summary>
    public int Count { get; private set; }

    /// <summary>How many lines were ever added.</summary>
    public long Added { get; private set; }

    /// <summary>Adds a line, dropping the oldest when full.</summary>
    public void Add(in LogEntry line)
    {
        Added++;
        int size = _messages.Length;
        if (Count == size && size < _capacity)
        {
            // Not yet wrapped while it grows: the lines are in order from 0.
            size = Math.Min(_capacity, 2 * size);
            Array.Resize(ref _messages, size);
            Array.Resize(ref _stamps, size);
        }

        int at;
        if (Count < size)
        {
            at = _start + Count;
            if (at >= size) at -= size;
            Count++;
        }
        else
        {
            at = _start;
            _start = _start + 1 == size ? 0 : _start + 1;
        }

        _messages[at] = line.Message;
        _stamps[at] = (line.Level, line.Time);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public LogLine[] ToArray()
    {
        var copy = new LogLine[Count];
        for (int i = 0; i < Count; i++)
        {
            int at = (_start + i) % _messages.Length;
            copy[i] = new LogLine(_stamps[at].Level, _messages[at], _stamps[at].Time);
        }

        return copy;
    }
}

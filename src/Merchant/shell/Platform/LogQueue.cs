namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Lines waiting for the writer: their messages copied into blocks of text, their level and time
/// values in blocks beside them. A queue of 100,000 lines (a writer far behind a large load) so
/// holds no object per line that a collection would have to trace, and grows by whole blocks
/// of 16 KB, without copying what it holds. A long message is kept as
/// its string. Not thread-safe.
/// </summary>
internal sealed class LogQueue
{
    // Longer messages are not copied.
    private const int CopiedLength = 4096;
    // 512 lines of 32 bytes, and 8,192 characters: 16 KB a block.
    private const int BlockLines = 512;
    private const int BlockChars = 1 << 13;
    // The blocks an emptied queue keeps for the next lines.
    private const int KeptBlocks = 8;

    private readonly List<Queued[]> _lines = [];
    private readonly List<char[]> _text = [];
    private readonly List<string> _long = [];
    private int _count;
    private int _textBlocks;
    private int _textUsed = BlockChars;

    // The message is characters Start..Start+Length of text block Block, or (Block -1) long message Start.
    private readonly record struct Queued(AppLogLevel Level, DateTimeOffset Time, int Block, int Start, int Length);

    /// <summary>How many lines wait.</summary>
    public int Count => _count;

    /// <summary>Queues a line.</summary>
    public void Add(in LogEntry line)
    {
        var message = line.Message;
        Queued queued;
        if (message.Length >= CopiedLength)
        {
            queued = new Queued(line.Level, line.Time, -1, _long.Count, message.Length);
            _long.Add(message);
        }
        else
        {
            if (_textBlocks == 0 || BlockChars - _textUsed < message.Length)
            {
                if (_textBlocks == _text.Count) _text.Add(new char[BlockChars]);
                _textBlocks++;
                _textUsed = 0;
            }

            message.CopyTo(_text[_textBlocks - 1].AsSpan(_textUsed));
            queued = new Queued(line.Level, line.Time, _textBlocks - 1, _textUsed, message.Length);
            _textUsed += message.Length;
        }

        int block = _count / BlockLines;
        if (block == _lines.Count) _lines.Add(new Queued[BlockLines]);
        _lines[block][_count % BlockLines] = queued;
        _count++;
    }

    /// <summary>Line <paramref name="index"/>: its level and time, and its message.</summary>
    public (AppLogLevel Level, DateTimeOffset Time) LineAt(int index, out ReadOnlySpan<char> message)
    {
        var line = _lines[index / BlockLines][index % BlockLines];
        message = line.Block < 0 ? _long[line.Start] : _text[line.Block].AsSpan(line.Start, line.Length);
        return (line.Level, line.Time);
    }

    /// <summary>Empties the queue, keeping a few blocks for the next lines.</summary>
    public void Clear()
    {
        _count = 0;
        _textBlocks = 0;
        _textUsed = BlockChars;
        _long.Clear();
        if (_lines.Count > KeptBlocks) _lines.RemoveRange(KeptBlocks, _lines.Count - KeptBlocks);
        if (_text.Count > KeptBlocks) _text.RemoveRange(KeptBlocks, _text.Count - KeptBlocks);
    }
}

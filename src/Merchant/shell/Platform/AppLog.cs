namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The log of a run. A line costs its caller next to nothing: it joins the last lines kept in
/// memory (<see cref="Lines"/>, a bounded ring) and a queue, and a timer on a pool thread
/// appends the queue in batches to the log file in the data directory and to standard error.
/// An error line, <see cref="Flush"/>, <see cref="Dispose"/> and the end of the process (see
/// <see cref="FlushOnProcessExit"/>) write everything queued at once. The file rolls at
/// <see cref="RollingLogFile.DefaultLimitBytes"/> and keeps <see cref="RollingLogFile.DefaultKeptFiles"/>
/// files. Standard output is never written.
/// </summary>
public sealed class AppLog : IAppLog, IDisposable
{
    /// <summary>File name of the log inside the data directory.</summary>
    public const string FileName = "tallora.log";

    /// <summary>How many lines <see cref="Lines"/> keeps by default.</summary>
    public const int DefaultKeptLines = 20_000;

    // Lines that come in a burst are gathered for this long, so they reach the file and standard
    // error in a few large writes rather than one write per line.
    private static readonly TimeSpan BatchWindow = TimeSpan.FromMilliseconds(20);

    private readonly object _gate = new();
    private readonly object _outputGate = new();
    private readonly LogRing _ring;
    private readonly TextWriter _errorOutput;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Timer _batchTimer;
    // The writer's buffers, kept from batch to batch: the text for standard error, and one line.
    private char[] _batchText = new char[1 << 16];
    private LogQueue _pending = new();
    private LogQueue _spare = new();
    private RollingLogFile? _file;
    private bool _closed;
    private bool _watchingExit;

    /// <summary>Opens (or creates) the log file at <paramref name="logFilePath"/> for appending.</summary>
    /// <param name="logFilePath">The log file; null keeps the log to standard error and memory.</param>
    /// <param name="errorOutput">Where lines go besides the file; standard error when null.</param>
    /// <param name="clock">Source of the line times; the local clock when null.</param>
    /// <param name="keptLines">How many of the last lines <see cref="Lines"/> keeps.</param>
    /// <param name="fileLimitBytes">The size at which the file rolls.</param>
    public AppLog(string? logFilePath, TextWriter? errorOutput = null, Func<DateTimeOffset>? clock = null,
        int keptLines = DefaultKeptLines, long fileLimitBytes = RollingLogFile.DefaultLimitBytes)
    {
        _errorOutput = errorOutput ?? Console.Error;
        _clock = clock ?? (() => DateTimeOffset.Now);
        _ring = new LogRing(keptLines);
        FilePath = logFilePath;
        _batchTimer = new Timer(_ => Flush());
        if (logFilePath is null)
        {
            return;
        }

        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(logFilePath));
            if (!string.IsNullOrEmpty(directory))
            {
                DataDirectory.Ensure(directory);
            }

            _file = new RollingLogFile(logFilePath, fileLimitBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            Error($"The log file {logFilePath} could not be opened ({e.Message}); logging to standard error only.");
        }
    }

    /// <summary>Creates the log of a run in <paramref name="dataDirectory"/>.</summary>
    public static AppLog InDataDirectory(string dataDirectory) => new(Path.Combine(dataDirectory, FileName));

    /// <summary>The file the lines are appended to, or null when there is none.</summary>
    public string? FilePath { get; private set; }

    /// <inheritdoc />
    public event Action<LogLine>? LineWritten;

    /// <inheritdoc />
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _ring.ToArray();
            }
        }
    }

    /// <inheritdoc />
    public long WrittenCount
    {
        get
        {
            lock (_gate)
            {
                return _ring.Added;
            }
        }
    }

    /// <inheritdoc />
    public void Information(string message) => Write(AppLogLevel.Information, message);

    /// <inheritdoc />
    public void Error(string message) => Write(AppLogLevel.Error, message);

    /// <inheritdoc />
    public IDisposable Follow(Action<LogLine> onLine)
    {
        lock (_gate)
        {
            foreach (var line in _ring.ToArray())
            {
                onLine(line);
            }

            LineWritten += onLine;
        }

        return new Unfollow(this, onLine);
    }

    /// <summary>Writes every queued line to the file and standard error now, on the calling thread.</summary>
    public void Flush()
    {
        lock (_outputGate)
        {
            LogQueue batch;
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    return;
                }

                batch = _pending;
                _pending = _spare;
                _spare = batch;
            }

            WriteBatch(batch);
            batch.Clear();
        }
    }

    /// <summary>
    /// Writes what is queued when the process ends, normally or by an unhandled exception (which is
    /// logged first, as an unexpected failure). For the one log of the app's run.
    /// </summary>
    public void FlushOnProcessExit()
    {
        lock (_gate)
        {
            if (_watchingExit || _closed)
            {
                return;
            }

            _watchingExit = true;
        }

        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Writes what is queued and closes the log file; later lines still reach standard error and memory.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
        }

        _batchTimer.Dispose();
        Flush();
        lock (_outputGate)
        {
            _file?.Dispose();
            _file = null;
        }

        if (_watchingExit)
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        }
    }

    private void Write(AppLogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        bool first;
        bool closed;
        lock (_gate)
        {
            // Kept as a value and queued as text: a line makes no object of its own unless someone
            // follows the lines as they come.
            var line = new LogEntry(level, message, _clock());
            _ring.Add(line);
            first = _pending.Count == 0;
            _pending.Add(line);
            closed = _closed;

            // Raised under the lock so that handlers see the lines in the order of Lines.
            LineWritten?.Invoke(line.ToLine());
        }

        if (level == AppLogLevel.Error || closed)
        {
            Flush();
        }
        else if (first)
        {
            // The first line of a batch sets the writer going; the others only join the queue.
            try
            {
                _batchTimer.Change(BatchWindow, Timeout.InfiniteTimeSpan);
            }
            catch (ObjectDisposedException)
            {
                // Closed in the meantime: nothing will come for the queue, so it is written here.
                Flush();
            }
        }
    }

    // Under the output lock: one write to standard error for up to a thousand lines, and the lines
    // to the file, flushed once at the end.
    private void WriteBatch(LogQueue batch)
    {
        string newLine = Environment.NewLine;
        for (int start = 0; start < batch.Count; start += 1000)
        {
            int used = 0;
            for (int i = start; i < Math.Min(batch.Count, start + 1000); i++)
            {
                var (level, time) = batch.LineAt(i, out var message);
                int lineStart = used;
                used = LogLineText.Format(ref _batchText, used, level, message, time);
                WriteToFile(_batchText.AsSpan(lineStart, used - lineStart));
                LogLineText.Reserve(ref _batchText, used, newLine.Length);
                newLine.CopyTo(_batchText.AsSpan(used));
                used += newLine.Length;
            }

            try
            {
                _errorOutput.Write(_batchText.AsSpan(0, used));
                _errorOutput.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Standard error closed: the file and memory still have the lines.
            }
        }

        if (_batchText.Length > 1 << 20)
        {
            _batchText = new char[1 << 16];
        }

        try
        {
            _file?.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            FileFailed();
        }
    }

    private void WriteToFile(ReadOnlySpan<char> text)
    {
        if (_file is null)
        {
            return;
        }

        try
        {
            _file.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            FileFailed();
        }
    }

    private void FileFailed()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // What could not be written is lost either way.
        }

        _file = null;
        try
        {
            _errorOutput.WriteLine(new LogLine(AppLogLevel.Error, $"The log file {FilePath} can no longer be written; logging to standard error only.", _clock()).Format());
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) =>
        Error(e.ExceptionObject is Exception error ? UnexpectedFailure.Describe(error) : UnexpectedFailure.Prefix + e.ExceptionObject);

    private void OnProcessExit(object? sender, EventArgs e) => Flush();

    private sealed class Unfollow(AppLog log, Action<LogLine> onLine) : IDisposable
    {
        public void Dispose()
        {
            lock (log._gate)
            {
                log.LineWritten -= onLine;
            }
        }
    }
}

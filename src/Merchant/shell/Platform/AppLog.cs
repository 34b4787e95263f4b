namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The log of a run: each line goes to standard error with its level, is appended to the log
/// file in the data directory and is kept in memory for <see cref="Lines"/>.
/// Standard output is never written.
/// </summary>
public sealed class AppLog : IAppLog, IDisposable
{
    /// <summary>File name of the log inside the data directory.</summary>
    public const string FileName = "tallora.log";

    private readonly object _gate = new();
    private readonly List<LogLine> _lines = [];
    private readonly TextWriter _errorOutput;
    private readonly Func<DateTimeOffset> _clock;
    private StreamWriter? _file;

    /// <summary>Opens (or creates) the log file at <paramref name="logFilePath"/> for appending.</summary>
    /// <param name="logFilePath">The log file; null keeps the log to standard error and memory.</param>
    /// <param name="errorOutput">Where lines go besides the file; standard error when null.</param>
    /// <param name="clock">Source of the line times; the local clock when null.</param>
    public AppLog(string? logFilePath, TextWriter? errorOutput = null, Func<DateTimeOffset>? clock = null)
    {
        _errorOutput = errorOutput ?? Console.Error;
        _clock = clock ?? (() => DateTimeOffset.Now);
        FilePath = logFilePath;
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

            var stream = new FileStream(
                logFilePath,
                PrivateFileOptions.Create(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
            _file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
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
                return _lines.ToArray();
            }
        }
    }

    /// <inheritdoc />
    public void Information(string message) => Write(AppLogLevel.Information, message);

    /// <inheritdoc />
    public void Error(string message) => Write(AppLogLevel.Error, message);

    /// <summary>Closes the log file; later lines still reach standard error and memory.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(AppLogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_gate)
        {
            var line = new LogLine(level, message, _clock());
            var text = line.Format();
            _lines.Add(line);
            TryWrite(_errorOutput, text);
            if (_file is not null && !TryWrite(_file, text))
            {
                _file.Dispose();
                _file = null;
                TryWrite(_errorOutput, new LogLine(AppLogLevel.Error, $"The log file {FilePath} can no longer be written; logging to standard error only.", _clock()).Format());
            }

            // Raised under the lock so that handlers see the lines in the order of Lines.
            LineWritten?.Invoke(line);
        }
    }

    private static bool TryWrite(TextWriter writer, string text)
    {
        try
        {
            writer.WriteLine(text);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            return false;
        }
    }
}

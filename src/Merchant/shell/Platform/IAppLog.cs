namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The app's log: one line per event, information or error. Safe to call from any thread.
/// Never pass a password or other secret in a message.
/// </summary>
public interface IAppLog
{
    /// <summary>Writes an information line.</summary>
    void Information(string message);

    /// <summary>Writes an error line.</summary>
    void Error(string message);

    /// <summary>The file the lines go to, or null when there is none.</summary>
    string? FilePath { get; }

    /// <summary>The last lines written in this run, oldest first (a snapshot of a bounded number).</summary>
    IReadOnlyList<LogLine> Lines { get; }

    /// <summary>How many lines have been written in this run, including those no longer in <see cref="Lines"/>.</summary>
    long WrittenCount { get; }

    /// <summary>
    /// Calls <paramref name="onLine"/> for each line of <see cref="Lines"/>, then for every line written
    /// until the returned handle is disposed, in order, none missed or twice (see <see cref="LineWritten"/>).
    /// </summary>
    IDisposable Follow(Action<LogLine> onLine);

    /// <summary>
    /// Raised after each line is written, in the order of <see cref="Lines"/>, on the thread that wrote it.
    /// Handlers must be quick and must not wait for other threads.
    /// </summary>
    event Action<LogLine>? LineWritten;
}

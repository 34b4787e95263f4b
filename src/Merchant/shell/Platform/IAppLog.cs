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

    /// <summary>The lines written so far in this run, oldest first (a snapshot).</summary>
    IReadOnlyList<LogLine> Lines { get; }

    /// <summary>
    /// Raised after each line is written, in the order of <see cref="Lines"/>, on the thread that wrote it.
    /// Handlers must be quick and must not wait for other threads.
    /// </summary>
    event Action<LogLine>? LineWritten;
}

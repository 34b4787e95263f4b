namespace Tallora.Merchant.Shell.Platform;

/// <summary>One event written to the log.</summary>
/// <param name="Level">Information or error.</param>
/// <param name="Message">The message exactly as the caller gave it.</param>
/// <param name="Time">Local time at which the line was written.</param>
public sealed record LogLine(AppLogLevel Level, string Message, DateTimeOffset Time)
{
    /// <summary>Level as written on the line: "INFO" or "ERROR".</summary>
    public string LevelText => Level == AppLogLevel.Error ? "ERROR" : "INFO";

    /// <summary>
    /// The line as it goes to standard error and the log file: time, level, message.
    /// Line breaks inside the message are written as "\n" so that one event stays one line, a tab
    /// as "\t", and every other control character (ESC, NUL, DEL and the like, which a server's
    /// reply may carry) as "\u" and four hex digits, so that no reply can steer the terminal
    /// that shows the log or hide a line of it.
    /// </summary>
    public string Format()
    {
        var buffer = new char[64 + Message.Length];
        int length = LogLineText.Format(ref buffer, 0, Level, Message, Time);
        return new string(buffer, 0, length);
    }

    /// <summary>The message as it is written on the line: line breaks, tabs and control characters escaped.</summary>
    internal static string Escape(string message) =>
        string.Create(LogLineText.EscapedLength(message), message, (line, m) => LogLineText.Escape(m, line));
}

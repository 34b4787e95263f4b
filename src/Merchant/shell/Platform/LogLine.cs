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
    /// Line breaks inside the message are written as "\n" so that one event stays one line.
    /// </summary>
    public string Format() =>
        $"{Time:yyyy-MM-ddTHH:mm:ss.fffzzz} {LevelText} {Message.ReplaceLineEndings("\\n")}";
}

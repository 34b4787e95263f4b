using System.Text;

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
    public string Format() =>
        $"{Time:yyyy-MM-ddTHH:mm:ss.fffzzz} {LevelText} {Escape(Message)}";

    /// <summary>The message as it is written on the line: line breaks, tabs and control characters escaped.</summary>
    internal static string Escape(string message)
    {
        var text = message.ReplaceLineEndings("\\n");
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (c == '\t') escaped.Append("\\t");
            else if (char.IsControl(c)) escaped.Append("\\u").Append(((int)c).ToString("X4"));
            else escaped.Append(c);
        }
        return escaped.ToString();
    }
}

using System.Globalization;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Writes a log line's text (time, level, escaped message) into a buffer, making no string on
/// the way: the writer formats each queued line straight into the buffer it writes from.
/// </summary>
internal static class LogLineText
{
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffzzz";

    /// <summary>Formats a line into <paramref name="buffer"/>, which grows as needed; returns its length.</summary>
    public static int Format(ref char[] buffer, AppLogLevel level, string message, DateTimeOffset time)
    {
        Span<char> stamp = stackalloc char[64];
        if (!time.TryFormat(stamp, out int stampLength, TimeFormat, CultureInfo.CurrentCulture))
        {
            // Only a culture with very long digits or offsets gets here.
            string text = time.ToString(TimeFormat, CultureInfo.CurrentCulture);
            return Format(ref buffer, text, level, message);
        }

        return Format(ref buffer, stamp[..stampLength], level, message);
    }

    private static int Format(ref char[] buffer, ReadOnlySpan<char> stamp, AppLogLevel level, string message)
    {
        string levelText = level == AppLogLevel.Error ? "ERROR" : "INFO";
        int length = stamp.Length + 1 + levelText.Length + 1 + EscapedLength(message);
        if (buffer.Length < length)
        {
            buffer = new char[Math.Max(length, 2 * buffer.Length)];
        }

        var line = buffer.AsSpan();
        stamp.CopyTo(line);
        int at = stamp.Length;
        line[at++] = ' ';
        levelText.CopyTo(line[at..]);
        at += levelText.Length;
        line[at++] = ' ';
        at += Escape(message, line[at..]);
        return at;
    }

    /// <summary>
    /// The length of <paramref name="message"/> as written on a line: every line break (CR, LF,
    /// CR LF, NEL, FF, LS, PS) as "\n", a tab as "\t", any other control character as "\u" and
    /// four hex digits.
    /// </summary>
    public static int EscapedLength(ReadOnlySpan<char> message)
    {
        int length = 0;
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n')
            {
                i++;
                length += 2;
            }
            else if (IsLineBreak(c) || c == '\t') length += 2;
            else if (char.IsControl(c)) length += 6;
            else length++;
        }

        return length;
    }

    /// <summary>Writes the escaped <paramref name="message"/> into <paramref name="line"/>; returns how many characters it took.</summary>
    public static int Escape(ReadOnlySpan<char> message, Span<char> line)
    {
        int at = 0;
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            if (IsLineBreak(c))
            {
                if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n') i++;
                line[at++] = '\\';
                line[at++] = 'n';
            }
            else if (c == '\t')
            {
                line[at++] = '\\';
                line[at++] = 't';
            }
            else if (char.IsControl(c))
            {
                line[at++] = '\\';
                line[at++] = 'u';
                ((int)c).TryFormat(line.Slice(at, 4), out _, "X4", CultureInfo.InvariantCulture);
                at += 4;
            }
            else line[at++] = c;
        }

        return at;
    }

    private static bool IsLineBreak(char c) => c is '\r' or '\n' or '\f' or '\u0085' or '\u2028' or '\u2029';
}

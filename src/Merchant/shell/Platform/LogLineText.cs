using System.Globalization;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Writes a log line's text (time, level, escaped message) into a buffer, making no string on
/// the way: the writer formats each queued line straight into the buffer it writes from.
/// </summary>
internal static class LogLineText
{
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffzzz";

    /// <summary>
    /// Formats a line into <paramref name="buffer"/> from <paramref name="at"/> on, growing the
    /// buffer (what lies before <paramref name="at"/> is kept) as needed; returns where the line ends.
    /// </summary>
    public static int Format(ref char[] buffer, int at, AppLogLevel level, ReadOnlySpan<char> message, DateTimeOffset time)
    {
        Span<char> stamp = stackalloc char[64];
        if (!time.TryFormat(stamp, out int stampLength, TimeFormat, CultureInfo.CurrentCulture))
        {
            // Only a culture with very long digits or offsets gets here.
            return Format(ref buffer, at, time.ToString(TimeFormat, CultureInfo.CurrentCulture), level, message);
        }

        return Format(ref buffer, at, stamp[..stampLength], level, message);
    }

    /// <summary>Makes room in <paramref name="buffer"/> for <paramref name="more"/> characters from <paramref name="at"/> on.</summary>
    public static void Reserve(ref char[] buffer, int at, int more)
    {
        if (buffer.Length - at >= more)
        {
            return;
        }

        var grown = new char[Math.Max(at + more, 2 * buffer.Length)];
        buffer.AsSpan(0, at).CopyTo(grown);
        buffer = grown;
    }

    private static int Format(ref char[] buffer, int at, ReadOnlySpan<char> stamp, AppLogLevel level, ReadOnlySpan<char> message)
    {
        string levelText = level == AppLogLevel.Error ? "ERROR" : "INFO";
        Reserve(ref buffer, at, stamp.Length + 1 + levelText.Length + 1 + EscapedLength(message));
        var line = buffer.AsSpan(at);
        stamp.CopyTo(line);
        int end = stamp.Length;
        line[end++] = ' ';
        levelText.CopyTo(line[end..]);
        end += levelText.Length;
        line[end++] = ' ';
        end += Escape(message, line[end..]);
        return at + end;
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

/*
 * Turns script lines into checked ScriptLine records, throwing at the first malformed line, so a
 * caller gets either the whole script or nothing. Each line is split into a verb and a rest; the
 * Shapes table then decides how many words, optional words or closing text to take, and Validate
 * checks their values. Arguments stay strings that ScriptRunner converts again, so the checks here
 * and the conversions there must agree. A new command therefore needs an entry in Shapes, a case
 * in ScriptRunner.Execute and, if its values are restricted, a case in Validate.
 */
using System.Globalization;
using System.Text;

namespace Tallora.Toolkit.Driving;

/// <summary>
/// Reads a script: one command per line; blank lines and lines starting with "#" are skipped; a TEXT
/// argument is the rest of the line with the escapes \n, \t and \\.
/// </summary>
public static class ScriptParser
{
    // Verb → (words before the text, whether a text follows, optional trailing words allowed).
    private static readonly Dictionary<string, (int Words, bool Text, int Optional)> Shapes = new()
    {
        ["open"] = (0, true, 0),
        ["expect-screen"] = (0, true, 0),
        ["wait-screen"] = (0, true, 0),
        ["click"] = (1, false, 0),
        ["type"] = (1, true, 0),
        ["text"] = (0, true, 0),
        ["expect-focus"] = (1, false, 0),
        ["key"] = (1, false, 0),
        ["pointer"] = (3, false, 0),
        ["wheel"] = (1, false, 0),
        ["frames"] = (1, false, 0),
        ["show-row"] = (2, false, 0),
        ["wait"] = (1, true, 0),
        ["expect"] = (1, true, 0),
        ["expect-active"] = (2, false, 0),
        ["wait-active"] = (2, false, 1),
        ["wait-focusable"] = (1, false, 1),
        ["wait-log"] = (0, true, 0),
        ["wait-log-count"] = (1, true, 0),
        ["setting"] = (1, true, 0),
        ["screenshot"] = (0, true, 0),
        ["dump"] = (0, false, 0),
        ["window"] = (2, false, 0),
    };

    /// <summary>Parses a whole script.</summary>
    /// <exception cref="ScriptSyntaxException">A line is malformed; the message names it.</exception>
    public static IReadOnlyList<ScriptLine> Parse(IEnumerable<string> lines)
    {
        var result = new List<ScriptLine>();
        int number = 0;
        foreach (var raw in lines)
        {
            // Counted before the skip below, so blank and comment lines keep the reported numbers
            // in step with the input.
            number++;
            // Only the carriage return goes; trailing spaces stay and become part of a TEXT
            // argument.
            var line = raw.TrimEnd('\r');
            var trimmed = line.TrimStart();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            result.Add(ParseLine(number, line, trimmed));
        }
        return result;
    }

    private static ScriptLine ParseLine(int number, string source, string text)
    {
        var (verb, rest) = SplitWord(text);
        // The lookup is case-sensitive: "Click" is unknown.
        if (!Shapes.TryGetValue(verb, out var shape))
            throw Fail(number, source, $"unknown command \"{verb}\"");
        var args = new List<string>();
        for (int i = 0; i < shape.Words; i++)
        {
            if (rest.Length == 0) throw Fail(number, source, $"\"{verb}\" needs more arguments");
            (var word, rest) = SplitWord(rest);
            args.Add(word);
        }
        if (shape.Text)
        {
            // Added even when nothing is left, so "expect a/b" yields "a/b" and "", and
            // ScriptRunner can index the text without checking.
            args.Add(Unescape(rest, number, source));
            if (verb is "wait" or "wait-log" or "wait-log-count" or "wait-screen") SplitTimeout(args, number, source);
        }
        else
        {
            for (int i = 0; i < shape.Optional && rest.Length > 0; i++)
            {
                (var word, rest) = SplitWord(rest);
                args.Add(word);
            }
            // A verb without a text must use up its line; anything beyond the optional words is an
            // error.
            if (rest.Length > 0) throw Fail(number, source, $"unexpected \"{rest}\"");
        }
        // Runs last because its cases index arguments whose presence the loops above have ensured.
        Validate(verb, args, number, source);
        return new ScriptLine(number, source, verb, args);
    }

    // "wait PATH TEXT [SECONDS]": a last word that is a number is the timeout.
    private static void SplitTimeout(List<string> args, int number, string source)
    {
        var text = args[^1];
        int blank = text.LastIndexOf(' ');
        // A single word is always the text: "wait-log 5" waits for the message "5".
        if (blank < 0) return;
        var last = text[(blank + 1)..];
        // "wait a/b Level 3" thus waits 3 seconds for "Level"; to wait for "Level 3", write the
        // time too, as in "wait a/b Level 3 10".
        if (double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
        {
            args[^1] = text[..blank];
            args.Add(last);
        }
    }

    private static void Validate(string verb, List<string> args, int number, string source)
    {
        bool Number(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        // A case matches only when its value is bad, so falling through the switch means the line
        // is accepted.
        switch (verb)
        {
            case "frames" when !int.TryParse(args[0], out var n) || n < 0:
                throw Fail(number, source, "frames needs a whole number");
            case "wait-log-count" when !int.TryParse(args[0], out var count) || count < 1:
                throw Fail(number, source, "wait-log-count needs a whole number of lines, 1 or more");
            case "show-row" when !int.TryParse(args[1], out var row) || row < 0:
                throw Fail(number, source, "show-row needs a row number, 0 or more");
            case "wheel" when !Number(args[0]):
                throw Fail(number, source, "wheel needs a number");
            // ScriptRunner.Pointer treats any unlisted action as a move, so a misspelt one has to
            // be stopped here.
            case "pointer" when args[0] is not ("down" or "move" or "up" or "tap") || !Number(args[1]) || !Number(args[2]):
                throw Fail(number, source, "pointer needs down|move|up|tap X Y");
            case "expect-active" or "wait-active" when args[1] is not ("true" or "false"):
                throw Fail(number, source, verb + " needs true or false");
            case "wait-active" when args.Count > 2 && !Number(args[2]):
                throw Fail(number, source, "wait-active needs a number of seconds after true or false");
            case "window" when !int.TryParse(args[0], out var w) || !int.TryParse(args[1], out var h) || w < 1 || h < 1:
                throw Fail(number, source, "window needs a width and a height, whole numbers of window units");
            case "wait-focusable" when args.Count > 1 && !Number(args[1]):
                throw Fail(number, source, "wait-focusable needs a number of seconds after the path");
            // ScriptRunner unwraps the parsed key without a null check and relies on this one.
            case "key" when ScriptKeys.Parse(args[0]) == null:
                throw Fail(number, source, $"unknown key \"{args[0]}\"; known keys: {string.Join(", ", ScriptKeys.Names)}");
        }
    }

    private static (string Word, string Remainder) SplitWord(string text)
    {
        text = text.TrimStart();
        int blank = text.IndexOf(' ');
        // Only a space ends a word. Trimming the remainder makes a run of spaces count as one and
        // lets callers test for "no more words" by length.
        return blank < 0 ? (text, "") : (text[..blank], text[(blank + 1)..].TrimStart());
    }

    private static string Unescape(string text, int number, string source)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\') { sb.Append(c); continue; }
            // Steps onto the escaped character so that it is consumed with its backslash: \\n
            // gives a backslash and the letter n, not a line break.
            if (++i >= text.Length) throw Fail(number, source, "a lone \\ at the end of the line");
            sb.Append(text[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '\\' => '\\',
                _ => throw Fail(number, source, $"unknown escape \\{text[i]}"),
            });
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in a switch expression
    /// arm.
    /// </summary>
    private static ScriptSyntaxException Fail(int number, string source, string why) =>
        new($"line {number}: {source}: {why}");
}

using System.Text;
using CsCheck;

namespace Tallora.Merchant.Tests.Reliability;

/// <summary>
/// Inputs for the reply parsers' property tests: random text, text built of the replies' own
/// separators, and valid replies with a few random edits. Each property runs a fixed number of
/// cases; CsCheck prints the seed of a failing run, and CsCheck_Seed set to it replays that run.
/// </summary>
public static class Fuzz
{
    /// <summary>Cases per generator and property.</summary>
    public const int Cases = 120;

    // The separators and look-alikes the replies are cut at, control characters and non-ASCII letters.
    private const string Pieces = "|;:/#.-_ \t\r\n\0\u0001\u007f\u00a0\u0130\u0131\u00e7\u015f\u011f\ufffd\ufeffaAeEtTrRuUfFsSlLiInNdD0123456789";

    /// <summary>Text that is mostly separators, digits and the letters of "true" and "false".</summary>
    public static readonly Gen<string> Separators = Gen.String[Gen.Char[Pieces], 0, 80];

    /// <summary>Any text: random code units (lone surrogates included), or separators.</summary>
    public static readonly Gen<string> Random = Gen.OneOf(Gen.String, Separators);

    private static readonly Gen<(int Kind, int At, int Length, string Insert)> Edit =
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 1 << 16], Gen.Int[1, 12], Gen.OneOf(Separators, Gen.String[0, 6]));

    /// <summary>A valid input with one to four edits: deletions, insertions, replacements, truncation, repetition.</summary>
    public static Gen<string> Mutated(Gen<string> valid) =>
        Gen.Select(valid, Edit.Array[1, 4], (text, edits) => edits.Aggregate(text, Apply));

    /// <summary>Valid, random and mutated inputs, in equal parts.</summary>
    public static Gen<string> Replies(Gen<string> valid) => Gen.OneOf(valid, Random, Mutated(valid));

    /// <summary>Runs the property for the fixed number of cases, one at a time (the screens have one UI thread).</summary>
    public static void Check(Gen<string> gen, Action<string> property) =>
        gen.Sample(property, iter: Cases * 3, threads: 1, print: Printable);

    /// <summary>
    /// What a reply becomes on the way: UTF-8 encoded by the server (a lone surrogate turns into
    /// U+FFFD), decoded by the client, which takes a leading byte-order mark as one, not as text.
    /// </summary>
    public static string AsReceived(string text)
    {
        var decoded = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        return decoded.StartsWith('﻿') ? decoded[1..] : decoded;
    }

    /// <summary>A text with its control characters and non-ASCII code units escaped, for failure messages.</summary>
    public static string Printable(string text)
    {
        var b = new StringBuilder("\"");
        foreach (char c in text) b.Append(c is >= ' ' and < '\u007f' ? c.ToString() : $"\\u{(int)c:x4}");
        return b.Append('"').ToString();
    }

    private static string Apply(string s, (int Kind, int At, int Length, string Insert) e)
    {
        int at = e.At % (s.Length + 1);
        int length = Math.Min(e.Length, s.Length - at);
        return e.Kind switch
        {
            0 => s.Remove(at, length),
            1 => s.Insert(at, e.Insert),
            2 => s.Remove(at, length).Insert(at, e.Insert),
            3 => s[..at],
            _ => s.Insert(at, s.Substring(at, length)),
        };
    }
}

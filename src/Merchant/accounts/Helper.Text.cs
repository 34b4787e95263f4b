using System.Globalization;

namespace Brindle;

public static partial class Helper
{
    /// <summary>
    /// The value that follows the key <paramref name="index"/> in a record of "|"-separated items:
    /// the text from just after the key's first occurrence up to the next "|" (or to the end).
    /// Null when the key does not occur, so a record without it can be told from an empty value.
    /// </summary>
    public static string? GetData(string data, string index)
    {
        int at = data.IndexOf(index, StringComparison.Ordinal);
        if (at < 0) return null;
        int start = at + index.Length;
        int end = data.IndexOf('|', start);
        return end < 0 ? data[start..] : data[start..end];
    }

    /// <summary>
    /// The text in lower case with its first character in upper case, by the current culture's rules
    /// ("dELETE" becomes "Delete"; "ilker" becomes "İlker" in Turkish). Empty for a missing or empty text.
    /// </summary>
    public static string UppercaseFirst(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var culture = CultureInfo.CurrentCulture;
        var lower = s.ToLower(culture);
        return char.ToUpper(lower[0], culture) + lower[1..];
    }
}

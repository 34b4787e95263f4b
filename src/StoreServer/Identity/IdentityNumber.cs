namespace Tallora.StoreServer.Identity;

/// <summary>The published checksum rules of the Turkish national identity number.</summary>
internal static class IdentityNumber
{
    /// <summary>
    /// True for 11 decimal digits, the first not 0, whose 10th digit is ((d1+d3+d5+d7+d9)×7 − (d2+d4+d6+d8)) mod 10
    /// (taken non-negative) and whose 11th digit is (d1+…+d10) mod 10.
    /// </summary>
    public static bool IsValid(string text)
    {
        if (text.Length != 11 || text[0] == '0' || !text.All(char.IsAsciiDigit))
        {
            return false;
        }

        var d = text.Select(c => c - '0').ToArray();
        var odd = d[0] + d[2] + d[4] + d[6] + d[8];
        var even = d[1] + d[3] + d[5] + d[7];
        var tenth = (((odd * 7) - even) % 10 + 10) % 10;
        var eleventh = d.Take(10).Sum() % 10;
        return d[9] == tenth && d[10] == eleventh;
    }
}

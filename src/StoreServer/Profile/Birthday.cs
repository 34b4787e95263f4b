using System.Globalization;

namespace Tallora.StoreServer.Profile;

/// <summary>Birthdays travel as day/month/year in decimal; the server keeps them without leading zeros.</summary>
internal static class Birthday
{
    /// <summary>The date written d/m/yyyy, or null when the text is not a real day/month/year date.</summary>
    public static string? Normalize(string text)
    {
        var parts = text.Split('/');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var day)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var month)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            || year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
        {
            return null;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{day}/{month}/{year}");
    }
}

using System.Globalization;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// The number forms the dashboard shows: at most 7 significant digits without trailing zeros in the
/// current culture (33.333336 shows as 33.33334, 25 as 25), rounding with halves to the even
/// neighbour, and truncation toward zero.
/// </summary>
public static class GaugeText
{
    /// <summary>The general text form of a float in the current culture.</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>The nearest whole number, halves going to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The whole part, dropping the fraction toward zero.</summary>
    public static float Truncate(float value) => MathF.Truncate(value);

    /// <summary>A share of a total, or 0 when the total is 0 (no proportions exist then; the gauge shows nothing).</summary>
    public static float Share(float value, float total) => total == 0 || float.IsNaN(total) ? 0 : value / total;
}

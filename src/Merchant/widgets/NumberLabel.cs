using System.Globalization;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// Writes a number into a label in the dashboard's text form, formatting only when the number, the
/// suffix, the culture or the label's text changed since the last write, so that a gauge redrawn
/// every frame with the same value allocates nothing.
/// </summary>
internal struct NumberLabel
{
    private float _value;
    private string? _suffix;
    private CultureInfo? _culture;
    private string? _written;

    /// <summary>Shows <paramref name="value"/> in the general text form followed by <paramref name="suffix"/>.</summary>
    public void Show(Label? label, float value, string suffix = "")
    {
        if (label == null) return;
        var culture = CultureInfo.CurrentCulture;
        if (_written != null && ReferenceEquals(label.Text, _written) && _value.Equals(value)
            && ReferenceEquals(_suffix, suffix) && ReferenceEquals(_culture, culture))
            return;
        _value = value;
        _suffix = suffix;
        _culture = culture;
        _written = WholeNumberText(value, suffix) ?? GaugeText.Number(value) + suffix;
        label.Text = _written;
    }

    // Gauges mostly show whole numbers from 0 to 1000; their texts are made once, so a label that
    // counts or sweeps allocates nothing either. (Whole non-negative numbers read the same in every culture.)
    private const int CachedWholeNumbers = 1000;
    private static readonly string[] Plain = new string[CachedWholeNumbers + 1];
    private static readonly string[] Percent = new string[CachedWholeNumbers + 1];

    private static string? WholeNumberText(float value, string suffix)
    {
        if (value < 0 || value > CachedWholeNumbers || value != MathF.Floor(value)) return null;
        var table = suffix.Length == 0 ? Plain : suffix == "%" ? Percent : null;
        if (table == null) return null;
        int n = (int)value;
        return table[n] ??= n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}

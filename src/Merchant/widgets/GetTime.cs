using System.Globalization;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>Shows the local date and time in the current culture's general form (short date, long time).</summary>
public sealed class GetTime(IDeviceServices device) : Component
{
    private long _shownSecond = long.MinValue;
    private CultureInfo? _shownCulture;

    /// <summary>The label.</summary>
    public Label? text;

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        if (text == null) return;
        var now = device.Now;
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        var culture = CultureInfo.CurrentCulture;
        // The text changes once a second; formatting it every frame would only make garbage.
        if (second == _shownSecond && ReferenceEquals(culture, _shownCulture)) return;
        _shownSecond = second;
        _shownCulture = culture;
        text.Text = now.ToString("G", culture);
    }
}

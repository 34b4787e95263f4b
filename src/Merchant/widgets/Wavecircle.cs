using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>A percentage shown as a wave placed between a start and an end marker, and as a whole percent.</summary>
public sealed class Wavecircle : Component
{
    private NumberLabel _label;

    /// <summary>The percentage.</summary>
    public float no1;

    /// <summary>The wave, and the markers at 0 and 100 percent.</summary>
    public Element? wave, s, e;

    /// <summary>The label.</summary>
    public Label? theText;

    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => UpdatePercent(no1);

    private void UpdatePercent(float f)
    {
        if (wave != null && s != null && e != null)
        {
            var start = s.WorldPosition;
            wave.WorldPosition = start + (e.WorldPosition - start) * f / 100;
        }
        _label.Show(theText, GaugeText.Round(f), "%");
    }
}

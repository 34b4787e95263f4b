using System.Numerics;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>A percentage shown as the height of a hill (its vertical scale) and as a whole number without "%".</summary>
public sealed class HillPercent : Component
{
    private NumberLabel _label;

    /// <summary>The percentage.</summary>
    public float no1 = 1;

    /// <summary>The hill, scaled vertically.</summary>
    public Element? a;

    /// <summary>The label.</summary>
    public Label? t1;

    /// <summary>Scales the hill and writes the label for the percentage.</summary>
    public void UpdatePercent(float n1)
    {
        float v = n1 / 100;
        if (a != null) a.Scale = new Vector3(1, v, 1);
        _label.Show(t1, GaugeText.Round(v * 100));
    }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => UpdatePercent(no1);
}

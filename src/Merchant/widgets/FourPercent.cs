using System.Numerics;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// Four values shown as stacked bars: bar <see cref="a"/> holds the first share, <see cref="b"/> the
/// first two, <see cref="c"/> the first three (380 wide, 400 × the cumulative share high), and
/// <see cref="d"/> the whole; the labels show each share in whole percent.
/// </summary>
public sealed class FourPercent : Component
{
    private NumberLabel _l1, _l2, _l3, _l4;

    /// <summary>The four values.</summary>
    public float no1, no2, no3, no4 = 1;

    /// <summary>The bars: first share, first two, first three, and the whole (left as configured).</summary>
    public Element? a, b, c, d;

    /// <summary>The share labels.</summary>
    public Label? t1, t2, t3, t4;

    /// <summary>Lays the bars and labels out for the given values.</summary>
    public void UpdatePercent(float n1, float n2, float n3, float n4)
    {
        float total = n1 + n2 + n3 + n4;
        float p1 = GaugeText.Share(n1, total), p2 = GaugeText.Share(n2, total);
        float p3 = GaugeText.Share(n3, total), p4 = GaugeText.Share(n4, total);
        if (a != null) a.Size = new Vector2(380, p1 * 400);
        if (b != null) b.Size = new Vector2(380, (p1 + p2) * 400);
        if (c != null) c.Size = new Vector2(380, (p1 + p2 + p3) * 400);
        _l1.Show(t1, GaugeText.Round(p1 * 100), "%");
        _l2.Show(t2, GaugeText.Round(p2 * 100), "%");
        _l3.Show(t3, GaugeText.Round(p3 * 100), "%");
        _l4.Show(t4, GaugeText.Round(p4 * 100), "%");
    }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => UpdatePercent(no1, no2, no3, no4);
}

using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>Four values as a ring of four segments (the first is not turned), with each share in percent, unrounded.</summary>
public sealed class FourCirclePercent : Component
{
    private NumberLabel _l1, _l2, _l3, _l4;

    /// <summary>The four values.</summary>
    public float no1, no2, no3, no4;

    /// <summary>The ring segments.</summary>
    public Image? a, b, c, d;

    /// <summary>The share labels.</summary>
    public Label? t1, t2, t3, t4;

    /// <summary>Fills and turns the segments and writes the labels for the given values.</summary>
    public void UpdatePercent(float n1, float n2, float n3, float n4)
    {
        float total = n1 + n2 + n3 + n4;
        float p1 = GaugeText.Share(n1, total), p2 = GaugeText.Share(n2, total);
        float p3 = GaugeText.Share(n3, total), p4 = GaugeText.Share(n4, total);
        RingSegments.Place(a, p1, 0, turn: false);
        RingSegments.Place(b, p2, p1);
        RingSegments.Place(c, p3, p1 + p2);
        RingSegments.Place(d, p4, p1 + p2 + p3);
        _l1.Show(t1, p1 * 100, "%");
        _l2.Show(t2, p2 * 100, "%");
        _l3.Show(t3, p3 * 100, "%");
        _l4.Show(t4, p4 * 100, "%");
    }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => UpdatePercent(no1, no2, no3, no4);
}

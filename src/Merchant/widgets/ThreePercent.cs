using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// Three values shown as a ring of three segments, each starting where the one before it ends, with
/// each share in percent, unrounded.
/// </summary>
public sealed class ThreePercent : Component
{
    private NumberLabel _l1, _l2, _l3;

    /// <summary>The three values.</summary>
    public float no1, no2, no3;

    /// <summary>The ring segments, filled around the ring from the same origin.</summary>
    public Image? a, b, c;

    /// <summary>The share labels.</summary>
    public Label? t1, t2, t3;

    /// <summary>Fills and turns the segments and writes the labels for the given values.</summary>
    public void UpdatePercent(float n1, float n2, float n3)
    {
        float total = n1 + n2 + n3;
        float p1 = GaugeText.Share(n1, total), p2 = GaugeText.Share(n2, total), p3 = GaugeText.Share(n3, total);
        RingSegments.Place(a, p1, 0);
        RingSegments.Place(b, p2, p1);
        RingSegments.Place(c, p3, p1 + p2);
        _l1.Show(t1, p1 * 100, "%");
        _l2.Show(t2, p2 * 100, "%");
        _l3.Show(t3, p3 * 100, "%");
    }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => UpdatePercent(no1, no2, no3);
}

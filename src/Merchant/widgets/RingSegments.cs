using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Widgets;

/// <summary>The ring gauges' drawing: each segment fills its share and is turned by the shares before it.</summary>
internal static class RingSegments
{
    /// <summary>Fills <paramref name="segment"/> with <paramref name="share"/>, turned clockwise by the turn fraction <paramref name="before"/>.</summary>
    public static void Place(Image? segment, float share, float before, bool turn = true)
    {
        if (segment == null) return;
        segment.FillAmount = share;
        if (turn) segment.Element.Rotation = -360 * before;
    }
}

using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// A line chart: when the screen opens, every point but the last gets a copy of the line template as
/// its first child; every frame each line is laid from its point to the next, 50 units thick and as
/// long as the gap between their anchored positions, turned to point along it.
/// </summary>
public sealed class LineChart : Component
{
    /// <summary>The chart's points, in order.</summary>
    public List<Element> allPoint = new();

    /// <summary>The line template.</summary>
    public Element? linePrefab;

    /// <inheritdoc />
    protected override void OnCopied(CopyMap map) => allPoint = allPoint.Select(p => map.Remap(p)).ToList();

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        if (linePrefab == null) return;
        for (int i = 0; i < allPoint.Count - 1; i++)
        {
            var line = Element.Copy(linePrefab, allPoint[i]);
            line.Active = true;
            line.Position = Vector2.Zero;
            line.SetSiblingIndex(0);
        }
    }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => UpdateLineChart();

    /// <summary>Lays every line from its point to the next.</summary>
    public void UpdateLineChart()
    {
        for (int i = 0; i < allPoint.Count - 1; i++)
        {
            var point = allPoint[i];
            var next = allPoint[i + 1];
            if (next == null || point.Children.Count == 0) continue;
            var d = next.AnchoredPosition - point.AnchoredPosition;
            var line = point.Children[0];
            line.Size = new Vector2(d.Length(), 50);
            // Rotation turns counter-clockwise as seen, and canvas y grows downwards: the line's right-hand
            // direction then points along d.
            line.Rotation = -MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        }
    }
}

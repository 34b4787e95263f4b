namespace Tallora.Toolkit.Layout;

/// <summary>
/// Places the children left to right, each at its own width, <see cref="LayoutGroup.Gap"/> apart;
/// across, they are centred in the height inside the padding unless <see cref="Align"/> (or a
/// child's <see cref="LayoutItem.Align"/>) says otherwise. A child with <see cref="LayoutItem.Grow"/>
/// takes the width left over (a name that fills a product row beside its buttons).
/// </summary>
public sealed class RowLayout : LayoutGroup
{
    /// <summary>Where children sit across (default: centred in the height).</summary>
    public LayoutAlign Align { get; set; } = LayoutAlign.Center;

    /// <inheritdoc />
    protected override void Place()
    {
        var size = Element.Size;
        var pad = Padding;
        float height = size.Y - pad.Vertical;
        float used = 0, grow = 0;
        int count = 0;
        foreach (var (child, item) in Participants())
        {
            used += Along(child, item, child.Size.X) + (item?.SpaceBefore ?? 0);
            grow += item?.Grow ?? 0;
            count++;
        }
        if (count > 0) used += Gap * (count - 1);
        float spare = FitContent || grow <= 0 ? 0 : MathF.Max(0, size.X - pad.Horizontal - used);
        float x = pad.Left;
        foreach (var (child, item) in Participants())
        {
            x += item?.SpaceBefore ?? 0;
            float width = Along(child, item, child.Size.X) + (grow > 0 ? spare * (item?.Grow ?? 0) / grow : 0);
            var (y, h) = Across(item?.Align ?? Align, pad.Top, height, child.Size.Y);
            PlaceChild(child, x, y, width, h);
            x += width + Gap;
        }
        float content = (count > 0 ? x - Gap : x) + pad.Right;
        Fit(size with { X = content });
    }
}

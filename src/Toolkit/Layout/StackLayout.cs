namespace Tallora.Toolkit.Layout;

/// <summary>
/// Places the children top to bottom, each at its own height, <see cref="LayoutGroup.Gap"/> apart;
/// across, they take the full width inside the padding unless <see cref="Align"/> (or a child's
/// <see cref="LayoutItem.Align"/>) says otherwise.
/// </summary>
public sealed class StackLayout : LayoutGroup
{
    /// <summary>Where children sit across (default: stretched to the width).</summary>
    public LayoutAlign Align { get; set; } = LayoutAlign.Stretch;

    /// <inheritdoc />
    protected override void Place()
    {
        var size = Element.Size;
        var pad = Padding;
        float width = size.X - pad.Horizontal;
        float used = 0, grow = 0;
        int count = 0;
        foreach (var (child, item) in Participants())
        {
            used += Along(child, item, child.Size.Y) + (item?.SpaceBefore ?? 0);
            grow += item?.Grow ?? 0;
            count++;
        }
        if (count > 0) used += Gap * (count - 1);
        float spare = FitContent || grow <= 0 ? 0 : MathF.Max(0, size.Y - pad.Vertical - used);
        float y = pad.Top;
        foreach (var (child, item) in Participants())
        {
            y += item?.SpaceBefore ?? 0;
            float height = Along(child, item, child.Size.Y) + (grow > 0 ? spare * (item?.Grow ?? 0) / grow : 0);
            var (x, w) = Across(item?.Align ?? Align, pad.Left, width, child.Size.X);
            PlaceChild(child, x, y, w, height);
            y += height + Gap;
        }
        float content = (count > 0 ? y - Gap : y) + pad.Bottom;
        Fit(size with { Y = content });
    }
}

using System.Numerics;

namespace Tallora.Toolkit.Layout;

/// <summary>
/// Places the children one after another along <see cref="Axis"/> (a column top to bottom, or a row
/// left to right), each at its own extent that way, <see cref="LayoutGroup.Gap"/> apart. Across, a
/// column's children take the full width inside the padding and a row's are centred in its height,
/// unless <see cref="Align"/> (or a child's <see cref="LayoutItem.Align"/>) says otherwise. A child
/// with <see cref="LayoutItem.Grow"/> takes the room left over (a name that fills a product row beside
/// its buttons).
/// </summary>
public sealed class LinearLayout : LayoutGroup
{
    private LayoutAxis _axis;
    private LayoutAlign? _align;

    /// <summary>A layout along <paramref name="axis"/>.</summary>
    public LinearLayout(LayoutAxis axis) => _axis = axis;

    /// <summary>The direction the children follow; a change lays them out again.</summary>
    public LayoutAxis Axis
    {
        get => _axis;
        set => Change(ref _axis, value);
    }

    /// <summary>Where children sit across (default: stretched across a column, centred in a row); a change lays them out again.</summary>
    public LayoutAlign Align
    {
        get => _align ?? (_axis == LayoutAxis.Horizontal ? LayoutAlign.Center : LayoutAlign.Stretch);
        set
        {
            var old = Align;
            _align = value;
            if (old != value) InvalidateLayout();
        }
    }

    /// <inheritdoc />
    protected override void Place()
    {
        bool row = _axis == LayoutAxis.Horizontal;
        float AlongOf(Vector2 v) => row ? v.X : v.Y;
        float AcrossOf(Vector2 v) => row ? v.Y : v.X;
        var size = Element.Size;
        var pad = Padding;
        float start = row ? pad.Left : pad.Top, end = row ? pad.Right : pad.Bottom;
        float acrossStart = row ? pad.Top : pad.Left, room = AcrossOf(size) - (row ? pad.Vertical : pad.Horizontal);

        float used = 0, grow = 0;
        int count = 0;
        foreach (var (child, item) in Participants())
        {
            used += Along(child, item, AlongOf(child.Size)) + (item?.SpaceBefore ?? 0);
            grow += item?.Grow ?? 0;
            count++;
        }
        if (count > 0) used += Gap * (count - 1);
        float spare = FitContent || grow <= 0 ? 0 : MathF.Max(0, AlongOf(size) - start - end - used);
        float at = start;
        foreach (var (child, item) in Participants())
        {
            at += item?.SpaceBefore ?? 0;
            float extent = Along(child, item, AlongOf(child.Size)) + (grow > 0 ? spare * (item?.Grow ?? 0) / grow : 0);
            var (offset, across) = Across(item?.Align ?? Align, acrossStart, room, AcrossOf(child.Size));
            if (row)
            {
                var (x, w) = HoldWidth(item, at, extent);
                PlaceChild(child, x, offset, w, across);
            }
            else
            {
                var (x, w) = HoldWidth(item, offset, across);
                PlaceChild(child, x, at, w, extent);
            }
            at += extent + Gap;
        }
        float content = (count > 0 ? at - Gap : at) + end;
        Fit(row ? size with { X = content } : size with { Y = content });
    }
}

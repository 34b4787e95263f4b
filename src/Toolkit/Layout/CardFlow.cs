using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Layout;

/// <summary>
/// Places cards (or groups of fields) at their own width, left to right, and goes on to a new line
/// where the next one no longer fits: two cards side by side in a wide window come one under the
/// other in a narrow one. A child wider than the room is narrowed to it (not below its
/// <see cref="LayoutItem.MinWidth"/>); each keeps the width it was built with (or its
/// <see cref="LayoutItem.MaxWidth"/>) wherever there is room, so nothing stretches in a wide window.
/// Each line is centred, its children at its top, <see cref="LayoutGroup.Gap"/> apart and
/// <see cref="RowGap"/> below the line before; a child with <see cref="LayoutItem.Grow"/> is as tall
/// as the parent's height less the padding (a list that shows more rows in a taller window), not
/// less than its <see cref="LayoutItem.MinHeight"/>. Children of no size (holders of a component) take no room.
/// </summary>
/// <remarks>
/// With <see cref="LayoutGroup.FitContent"/> the element becomes as tall as its lines; with
/// <see cref="FillParent"/> as well, at least as tall as its parent, the lines centred in it (a
/// scrolling body's content, which scrolls only when the cards do not fit).
/// </remarks>
public sealed class CardFlow : LayoutGroup
{
    private readonly Dictionary<Element, float> _builtWidths = new();
    private float? _rowGap;
    private bool _fillParent;
    private float _seenParentHeight = -1;

    /// <summary>Space between lines (default: the same as between children); a change lays the children out again.</summary>
    public float RowGap { get => _rowGap ?? Gap; set => Change(ref _rowGap, value); }

    /// <summary>Whether the element is at least as tall as its parent, the lines centred in it; a change lays the children out again.</summary>
    public bool FillParent { get => _fillParent; set => Change(ref _fillParent, value); }

    /// <summary>Whether the last placement put every child on one line.</summary>
    public bool OneLine { get; private set; } = true;

    /// <summary>The width a child takes where there is room: its <see cref="LayoutItem.MaxWidth"/>, or the width it had when first placed.</summary>
    public float BuiltWidth(Element child, LayoutItem? item)
    {
        if (item != null && float.IsFinite(item.MaxWidth)) return item.MaxWidth;
        if (!_builtWidths.TryGetValue(child, out float width)) _builtWidths[child] = width = child.Size.X;
        return width;
    }

    /// <inheritdoc />
    protected internal override void Update(float deltaSeconds)
    {
        // Growing cards and the centring follow the parent's height, which no change of this element's announces.
        float height = ParentHeight;
        if (height == _seenParentHeight) return;
        _seenParentHeight = height;
        InvalidateLayout();
    }

    private float ParentHeight => Element.Parent?.Size.Y ?? Element.Size.Y;

    /// <inheritdoc />
    protected override void Place()
    {
        var pad = Padding;
        float room = MathF.Max(0, Element.Size.X - pad.Horizontal);
        float view = ParentHeight;
        _seenParentHeight = view;
        float grownHeight = view - pad.Vertical;

        // The lines: which children, how wide each and how tall the line.
        var lines = new List<(List<(Element Child, float Width, float Height)> Parts, float Width, float Height)>();
        List<(Element, float, float)>? parts = null;
        float lineWidth = 0, lineHeight = 0;
        foreach (var (child, item) in Participants())
        {
            if (child.Size.X <= 0 && child.Size.Y <= 0) continue;
            float width = BuiltWidth(child, item);
            if (width > room) width = MathF.Max(room, item?.MinWidth ?? 0);
            float height = item is { Grow: > 0 } ? MathF.Max(item.MinHeight, grownHeight) : child.Size.Y;
            if (parts == null || lineWidth + Gap + width > room + 0.01f)
            {
                if (parts != null) lines.Add((parts, lineWidth, lineHeight));
                parts = [];
                lineWidth = -Gap;
                lineHeight = 0;
            }
            parts.Add((child, width, height));
            lineWidth += Gap + width;
            lineHeight = MathF.Max(lineHeight, height);
        }
        if (parts != null) lines.Add((parts, lineWidth, lineHeight));
        OneLine = lines.Count <= 1;

        float content = pad.Vertical + (lines.Count - 1) * RowGap;
        foreach (var line in lines) content += line.Height;
        float height0 = FitContent ? (FillParent ? MathF.Max(content, view) : content) : Element.Size.Y;
        float y = pad.Top + MathF.Max(0, (height0 - content) / 2) * (FillParent ? 1 : 0);
        foreach (var line in lines)
        {
            float x = pad.Left + MathF.Max(0, (room - line.Width) / 2);
            foreach (var (child, width, height) in line.Parts)
            {
                PlaceChild(child, MathF.Round(x), MathF.Round(y), width, height);
                x += width + Gap;
            }
            y += line.Height + RowGap;
        }
        Fit(Element.Size with { Y = height0 });
    }
}

using System.Numerics;
using Tallora.Toolkit.Layout;

namespace Tallora.Toolkit.Scene;

public sealed partial class Element
{
    private Attach? _attachX;
    private Attach? _attachY;

    /// <summary>
    /// How the element's left edge and width follow its parent's width (null: it keeps its place
    /// along that axis, which code and tweens may move freely).
    /// Applied at once, and again whenever the parent's size changes; a parent with a layout places
    /// its children itself, so there the rule waits until the layout is gone.
    /// </summary>
    public Attach? AttachX
    {
        get => _attachX;
        set { _attachX = value; ApplyAttachment(); }
    }

    /// <summary>How the element's top edge and height follow its parent's height (null: it keeps its place).</summary>
    public Attach? AttachY
    {
        get => _attachY;
        set { _attachY = value; ApplyAttachment(); }
    }

    private (Attach X, Attach Y)? _fitRoom;
    private Vector3 _fitBase = Vector3.One;

    /// <summary>Whether the element follows its parent's size along either axis.</summary>
    public bool IsAttached => _attachX != null || _attachY != null || _fitRoom != null;

    /// <summary>
    /// Keeps the element centred in its parent at its own size, and scales it down, never up, where
    /// the parent is smaller than it and <paramref name="margin"/> on every side (a window whose
    /// parts are placed by hand, in a small window); returns the element.
    /// </summary>
    public Element FitWithin(float margin) => FitWithin(Layout.Attach.Stretch(margin, margin), Layout.Attach.Stretch(margin, margin));

    /// <summary>
    /// Keeps the element at its own size centred in the room the two rules give in its parent (their
    /// edges; their least and largest extents do not apply), scaled down, never up, where the room is
    /// smaller: a sign-in card beside the brand column; returns the element.
    /// </summary>
    public Element FitWithin(Attach roomX, Attach roomY)
    {
        _attachX = _attachY = null;
        // A scale of its own (a chart drawn at a fraction of its size) stays under the fitting.
        if (_fitRoom == null) _fitBase = Scale;
        _fitRoom = (roomX with { Min = 0, Max = float.PositiveInfinity }, roomY with { Min = 0, Max = float.PositiveInfinity });
        ApplyAttachment();
        return this;
    }

    /// <summary>Sets both rules; returns the element.</summary>
    public Element Attached(Attach? x, Attach? y)
    {
        _fitRoom = null;
        _attachX = x;
        _attachY = y;
        ApplyAttachment();
        return this;
    }

    /// <summary>Keeps the given distances to the parent's four edges; returns the element.</summary>
    public Element Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        Attached(Layout.Attach.Stretch(left, right), Layout.Attach.Stretch(top, bottom));

    /// <summary>Spans the parent's width less the margins, at most <paramref name="maxWidth"/> wide and centred beyond it; keeps its top and height.</summary>
    public Element StretchX(float left = 0, float right = 0, float maxWidth = float.PositiveInfinity, float minWidth = 0)
    {
        return Attached(Layout.Attach.Stretch(left, right, minWidth, maxWidth), _attachY);
    }

    /// <summary>Spans the parent's height less the margins; keeps its left and width.</summary>
    public Element StretchY(float top = 0, float bottom = 0, float maxHeight = float.PositiveInfinity, float minHeight = 0)
    {
        return Attached(_attachX, Layout.Attach.Stretch(top, bottom, minHeight, maxHeight));
    }

    /// <summary>Keeps its width with its right side <paramref name="right"/> from the parent's right edge; keeps its top.</summary>
    public Element PinRight(float right)
    {
        return Attached(Layout.Attach.Far(right, Size.X), _attachY);
    }

    /// <summary>Keeps its height with its bottom <paramref name="bottom"/> from the parent's bottom edge; keeps its left.</summary>
    public Element PinBottom(float bottom)
    {
        return Attached(_attachX, Layout.Attach.Far(bottom, Size.Y));
    }

    /// <summary>Keeps its width centred in the parent, shifted by <paramref name="shift"/>; keeps its top.</summary>
    public Element CenterX(float shift = 0)
    {
        return Attached(Layout.Attach.Center(Size.X, shift), _attachY);
    }

    /// <summary>Keeps its size centred in the parent, shifted by the given offsets.</summary>
    public Element Centered(float shiftX = 0, float shiftY = 0) =>
        Attached(Layout.Attach.Center(Size.X, shiftX), Layout.Attach.Center(Size.Y, shiftY));

    private void ApplyAttachment()
    {
        if (Parent == null || Parent._layoutGroup != null || !IsAttached) return;
        var parent = Parent.Size;
        if (_fitRoom is { } fitRoom)
        {
            var (left, w) = fitRoom.X.Resolve(parent.X);
            var (top, h) = fitRoom.Y.Resolve(parent.Y);
            var shown = Size * new Vector2(_fitBase.X, _fitBase.Y);
            float fit = shown.X <= 0 || shown.Y <= 0 ? 1 : Math.Clamp(MathF.Min(w / shown.X, h / shown.Y), 0.1f, 1f);
            Scale = new Vector3(_fitBase.X * fit, _fitBase.Y * fit, _fitBase.Z);
            Position = new Vector2(left, top) + (new Vector2(w, h) - shown * fit) / 2 + Pivot * shown * fit;
            return;
        }
        var position = TopLeft;
        var size = Size;
        if (_attachX is { } x) (position.X, size.X) = x.Resolve(parent.X, size.X);
        if (_attachY is { } y) (position.Y, size.Y) = y.Resolve(parent.Y, size.Y);
        Position = position + Pivot * size;
        Size = size;
    }

    // The parent's size changed: attached children follow, and theirs follow them in turn.
    private void ApplyChildAttachments()
    {
        if (_layoutGroup != null) return;
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].IsAttached) _children[i].ApplyAttachment();
    }

    // A rule that keeps the element's own extent places it again when that extent changes.
    private void ApplyOwnAttachment()
    {
        if (_attachX is { OwnExtent: true } || _attachY is { OwnExtent: true } || _fitRoom != null) ApplyAttachment();
    }

    /// <summary>Keeps its own size (which a layout fitting its content may change) centred in the parent, shifted by the offsets it has now from the centre.</summary>
    public Element HoldCentre()
    {
        var parent = ParentSize;
        var centre = TopLeft + Size / 2 - parent / 2;
        return Attached(Layout.Attach.Around(0.5f, centre.X), Layout.Attach.Around(0.5f, centre.Y));
    }

    /// <summary>Keeps its own size centred in the parent, both ways.</summary>
    public Element KeepCentred() => Attached(Layout.Attach.Around(), Layout.Attach.Around());

    /// <summary>The size the element's attachment gives it in a parent of <paramref name="parent"/>; its own size where it has none.</summary>
    public Vector2 AttachedSize(Vector2 parent) => new(
        _attachX is { } x ? x.Resolve(parent.X, Size.X).Extent : Size.X,
        _attachY is { } y ? y.Resolve(parent.Y, Size.Y).Extent : Size.Y);

    /// <summary>Keeps the distance its right side has now to its parent's right edge (and its width); returns the element.</summary>
    public Element HoldRight() => PinRight(ParentSize.X - TopLeft.X - Size.X);

    /// <summary>Keeps the distance its bottom has now to its parent's bottom edge (and its height); returns the element.</summary>
    public Element HoldBottom() => PinBottom(ParentSize.Y - TopLeft.Y - Size.Y);

    /// <summary>Keeps the margins it has now to its parent's left and right edges, growing and shrinking with the parent's width; returns the element.</summary>
    public Element HoldMarginsX(float maxWidth = float.PositiveInfinity) =>
        StretchX(TopLeft.X, ParentSize.X - TopLeft.X - Size.X, maxWidth);

    /// <summary>Keeps the margins it has now to its parent's top and bottom edges, growing and shrinking with the parent's height; returns the element.</summary>
    public Element HoldMarginsY(float maxHeight = float.PositiveInfinity) =>
        StretchY(TopLeft.Y, ParentSize.Y - TopLeft.Y - Size.Y, maxHeight);

    /// <summary>Keeps the shift from centre it has now across its parent's width; returns the element.</summary>
    public Element HoldCenterX() => CenterX(TopLeft.X + Size.X / 2 - ParentSize.X / 2);

    /// <summary>
    /// Keeps its edges at the shares of its parent's width and height they have now, its height held
    /// to no less than 80 % of what it has now: parts placed by hand on a card spread or draw together
    /// with it, keep their order and never leave it. Returns the element.
    /// </summary>
    public Element HoldProportions()
    {
        var parent = ParentSize;
        float left = parent.X > 0 ? TopLeft.X / parent.X : 0, right = parent.X > 0 ? (TopLeft.X + Size.X) / parent.X : 0;
        float top = parent.Y > 0 ? TopLeft.Y / parent.Y : 0, bottom = parent.Y > 0 ? (TopLeft.Y + Size.Y) / parent.Y : 0;
        return Attached(new Layout.Attach(left, right, 0, 0), new Layout.Attach(top, bottom, 0, 0, Min: 0.8f * Size.Y, Align: 0));
    }

    /// <summary>
    /// Makes every child placed by hand that follows no rule of its own hold its proportions
    /// (<see cref="HoldProportions"/>); with <paramref name="scaleGroups"/>, a child that holds parts of
    /// its own placed by hand (a chart's points, a gauge's needle) keeps its shape instead, scaled to fit
    /// the share it had (<see cref="FitWithin(Attach, Attach)"/>). Returns the element.
    /// </summary>
    public Element ChildrenHoldProportions(bool scaleGroups = false)
    {
        var parent = Size;
        foreach (var child in _children)
        {
            if (child.IsAttached) continue;
            // A group that pulses, or holds text (which must stay its size), keeps its own scale and
            // size: it only keeps its place.
            bool keepsSize = child.Components.Any(c => c is Animation.AnimationPlayer)
                || child.SelfAndDescendants().Any(e => e.Components.Any(c => c is Widgets.Label));
            if (scaleGroups && keepsSize) child.HoldPlace();
            else if (scaleGroups && child._children.Count > 0 && child._layoutGroup == null && parent.X > 0 && parent.Y > 0)
            {
                var at = child.TopLeft;
                var shown = child.Size * new Vector2(child.Scale.X, child.Scale.Y);
                child.FitWithin(new Layout.Attach(at.X / parent.X, (at.X + shown.X) / parent.X, 0, 0),
                    new Layout.Attach(at.Y / parent.Y, (at.Y + shown.Y) / parent.Y, 0, 0));
            }
            else child.HoldProportions();
        }
        return this;
    }

    /// <summary>
    /// Keeps its size, and its place at the share it has now of the room its parent leaves around it
    /// (a badge near the right edge stays near it); where it is as large as its parent or larger, it
    /// keeps its place. Returns the element.
    /// </summary>
    public Element HoldPlace()
    {
        var parent = ParentSize;
        var at = TopLeft;
        Layout.Attach Axis(float start, float extent, float room) =>
            room - extent > 0
                ? new Layout.Attach(start / (room - extent), start / (room - extent), -start / (room - extent) * extent,
                    (1 - start / (room - extent)) * extent)
                : Layout.Attach.Near(start, extent);
        return Attached(Axis(at.X, Size.X, parent.X), Axis(at.Y, Size.Y, parent.Y));
    }

    // The corner the rules place, whatever the pivot.
    private Vector2 TopLeft => Position - Pivot * Size;

    private Vector2 ParentSize => Parent?.Size ?? throw new InvalidOperationException(
        $"'{Name}' has no parent yet: it can hold its margins only once it is placed in one.");
}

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

    /// <summary>Whether the element follows its parent's size along either axis.</summary>
    public bool IsAttached => _attachX != null || _attachY != null;

    /// <summary>Sets both rules; returns the element.</summary>
    public Element Attached(Attach? x, Attach? y)
    {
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
        var position = Position;
        var size = Size;
        if (_attachX is { } x) (position.X, size.X) = x.Resolve(parent.X);
        if (_attachY is { } y) (position.Y, size.Y) = y.Resolve(parent.Y);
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

    /// <summary>The size the element's attachment gives it in a parent of <paramref name="parent"/>; its own size where it has none.</summary>
    public Vector2 AttachedSize(Vector2 parent) => new(
        _attachX is { } x ? x.Resolve(parent.X).Extent : Size.X,
        _attachY is { } y ? y.Resolve(parent.Y).Extent : Size.Y);
}

using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Layout;

/// <summary>
/// A component that places its element's children: in a column or a row (<see cref="LinearLayout"/>)
/// or caption-and-field pairs (<see cref="FormLayout"/>), with <see cref="Padding"/> inside the edges
/// and <see cref="Gap"/> between children.
/// </summary>
/// <remarks>
/// Children give their own size along the layout's direction (a stretched child takes the room
/// across). Inactive children (unless <see cref="LayoutItem.KeepsRoom"/>), and those whose
/// <see cref="LayoutItem.Ignore"/> is set, take no room.
/// The layout runs again, before the next input and drawing, whenever a child is added, removed,
/// moved, shown or hidden, or changes size, when the container changes size, and when one of the
/// layout's own settings (<see cref="Padding"/>, <see cref="Gap"/>, <see cref="FitContent"/>, …) changes; <see cref="Arrange"/>
/// runs it at once (on a tree not yet shown, too). A copy of a laid-out template keeps its places and
/// needs no new layout.
/// </remarks>
public abstract class LayoutGroup : Component, ILayoutGroup
{
    private bool _dirty = true;
    private bool _arranging;
    private Thickness _padding;
    private float _gap;
    private bool _fitContent;

    /// <summary>Space inside the container's edges; a change lays the children out again.</summary>
    public Thickness Padding
    {
        get => _padding;
        set => Change(ref _padding, value);
    }

    /// <summary>Space between two children; a change lays them out again.</summary>
    public float Gap
    {
        get => _gap;
        set => Change(ref _gap, value);
    }

    /// <summary>
    /// When set, the container's size along the layout's direction becomes that of its content
    /// (children, gaps and padding), so that a card grows with its form. Growing children then get no extra room.
    /// </summary>
    public bool FitContent
    {
        get => _fitContent;
        set => Change(ref _fitContent, value);
    }

    /// <summary>Whether the placement is out of date.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        _dirty = false;
        _arranging = true;
        try { Place(); }
        finally { _arranging = false; }
    }

    /// <summary>Asks for a new placement before the next input and drawing.</summary>
    public void InvalidateLayout()
    {
        // Queued once per change: a layout already waiting is arranged once, however many children came.
        if (_arranging || _dirty) return;
        _dirty = true;
        Root?.QueueLayout(this);
    }

    /// <summary>Sets a setting of the layout, and asks for a new placement when it changed.</summary>
    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        InvalidateLayout();
    }

    /// <summary>Places the children; called by <see cref="Arrange"/>.</summary>
    protected abstract void Place();

    /// <summary>The children that take part, in order.</summary>
    protected IEnumerable<(Element Child, LayoutItem? Item)> Participants()
    {
        foreach (var child in Element.Children)
        {
            if (child.IsDestroyed) continue;
            var item = child.Get<LayoutItem>();
            if (item is { Ignore: true } || (!child.Active && item is not { KeepsRoom: true })) continue;
            yield return (child, item);
        }
    }

    /// <summary>Puts a child's top-left corner at a point in the container and gives it a size.</summary>
    protected static void PlaceChild(Element child, float x, float y, float width, float height)
    {
        var size = new Vector2(width, height);
        if (child.Size != size) child.Size = size;
        child.Pivot = Vector2.Zero;
        child.Position = new Vector2(x, y);
    }

    /// <summary>A child's own extent along the layout's direction: its size, or the basis of a growing child.</summary>
    protected static float Along(Element child, LayoutItem? item, float own) =>
        item is { Grow: > 0 } ? item.Basis : own;

    /// <summary>The offset and extent of a child across the layout's direction.</summary>
    protected static (float Offset, float Extent) Across(LayoutAlign align, float start, float room, float own) => align switch
    {
        LayoutAlign.Stretch => (start, room),
        LayoutAlign.Center => (start + (room - own) / 2, own),
        LayoutAlign.End => (start + room - own, own),
        _ => (start, own),
    };

    /// <summary>
    /// Holds a width the layout gives a child within the child's <see cref="LayoutItem.MinWidth"/>
    /// and <see cref="LayoutItem.MaxWidth"/>, centred in the room it was given.
    /// </summary>
    protected static (float Offset, float Extent) HoldWidth(LayoutItem? item, float offset, float extent)
    {
        if (item == null) return (offset, extent);
        float held = Math.Clamp(extent, item.MinWidth, MathF.Max(item.MinWidth, item.MaxWidth));
        return (offset + (extent - held) / 2, held);
    }

    /// <summary>Sets the container's own size as the content asks, when <see cref="FitContent"/> is on.</summary>
    protected void Fit(Vector2 size)
    {
        // The parent's layout hears of the new size through the element.
        if (FitContent && Element.Size != size) Element.Size = size;
    }

    /// <inheritdoc />
    protected internal override void OnAttached()
    {
        Element.ChildrenChanged += OnChildrenChanged;
        // Added to an element already on the screen: it has its children to place.
        Root?.QueueLayout(this);
    }

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map)
    {
        // The copy has the template's places; a template still waiting for its layout leaves the copy waiting too.
        Element.ChildrenChanged += OnChildrenChanged;
        _arranging = false;
    }

    private void OnChildrenChanged(Element _) => InvalidateLayout();

    void ILayoutGroup.InvalidateLayout() => InvalidateLayout();
}

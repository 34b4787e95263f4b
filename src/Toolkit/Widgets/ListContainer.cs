using System.Numerics;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// Lays its children out top to bottom, scrolls them with the wheel or a drag, clips them to its
/// rectangle and draws (and hit-tests) only the rows in view.
/// </summary>
/// <remarks>
/// A wheel notch scrolls <see cref="RowsPerNotch"/> rows. Home and End go to the first and last
/// row, PageUp and PageDown a page, when the list has the focus (a click on a row that is no control
/// gives it, and the focus ring shows around the list) or the press comes up from a focused control
/// in a row that does not use it.
/// </remarks>
public sealed class ListContainer : Component, IChildPresenter, IScrollHandler, IDragHandler, ILayoutGroup, IKeyHandler, ISelectable, IScrollable
{
    // A row step for a list without rows to measure.
    private const float DefaultRowStep = 40;

    private float[] _tops = [];
    private float _contentHeight;
    private bool _dirty = true;
    private bool _arranging;
    private float _scroll;

    /// <summary>Gap between rows.</summary>
    public float Spacing { get; set; } = 4;

    /// <summary>Space inside the edges.</summary>
    public float Padding { get; set; } = 4;

    /// <summary>Rows one notch of the wheel scrolls.</summary>
    public float RowsPerNotch { get; set; } = 3;

    /// <summary>Whether rows are stretched to the list's width.</summary>
    public bool StretchWidth { get; set; } = true;

    /// <summary>
    /// A fixed step for the wheel and the pages (0: the height of the row in view). A list of one
    /// tall row, a grid of cards say, scrolls by this rather than by the whole row.
    /// </summary>
    public float ScrollStep { get; set; }

    /// <summary>Whether a control in the list that takes the keyboard focus is scrolled into view.</summary>
    public bool FollowsFocus { get; set; }

    /// <summary>
    /// Whether Tab stops at the list itself (default). Off for a body of forms, whose Tab goes from
    /// field to field; a click on it still gives it the focus, and PageUp and PageDown come up to it
    /// from a focused field that does not use them.
    /// </summary>
    public bool TabStop { get; set; } = true;

    /// <inheritdoc />
    public bool CanSelect => TabStop && IsActive;

    private ISelectable? _seenFocus;

    /// <summary>How far the content is scrolled, from 0 to <see cref="MaxScroll"/>.</summary>
    public float ScrollOffset
    {
        get => _scroll;
        set => _scroll = Math.Clamp(value, 0, MaxScroll);
    }

    /// <summary>The height of all rows with their spacing and padding.</summary>
    public float ContentHeight
    {
        get
        {
            EnsureLayout();
            return _contentHeight;
        }
    }

    /// <summary>
    /// The distance from one row to the next: the height of the row at the top of the view and the
    /// spacing (rows of one height scroll by whole rows).
    /// </summary>
    public float RowStep
    {
        get
        {
            if (ScrollStep > 0) return ScrollStep;
            EnsureLayout();
            var children = Element.Children;
            if (children.Count == 0 || _tops.Length < children.Count) return DefaultRowStep;
            FindRange(out int first, out int end);
            for (int i = first; i < children.Count; i++)
                if (children[i].Active && children[i].Size.Y > 0) return children[i].Size.Y + Spacing;
            return DefaultRowStep;
        }
    }

    /// <summary>How far one page scrolls (PageUp, PageDown, a press on a scrollbar's track): the view less one row.</summary>
    public float PageHeight
    {
        get
        {
            float step = RowStep;
            return MathF.Max(step, Element.Size.Y - step);
        }
    }

    /// <inheritdoc />
    public float ViewHeight => Element.Size.Y;

    /// <summary>The largest scroll offset.</summary>
    public float MaxScroll => MathF.Max(0, ContentHeight - Element.Size.Y);

    /// <inheritdoc />
    public bool ClipsChildren => true;

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <summary>Asks for a new layout; a row's change of size asks for one by itself.</summary>
    public void MarkLayoutDirty() => _dirty = true;

    void ILayoutGroup.InvalidateLayout()
    {
        if (!_arranging) _dirty = true;
    }

    /// <summary>
    /// Scrolls the least distance that brings <paramref name="element"/> (a row, or anything in one)
    /// fully into view, or its top where it is taller than the view.
    /// </summary>
    public void ScrollIntoView(Element element)
    {
        EnsureLayout();
        var row = element;
        while (row.Parent != null && row.Parent != Element) row = row.Parent;
        int i = row.Parent == Element ? IndexOf(row) : -1;
        if (i < 0) return;
        float within = 0, height = row.Size.Y;
        if (element != row)
        {
            // Where the element sits in its row does not change with scrolling, wherever the row is now.
            var bounds = element.WorldBounds;
            within = row.CanvasToLocal(new Vector2(bounds.X, bounds.Y)).Y;
            height = row.CanvasToLocal(new Vector2(bounds.X, bounds.Bottom)).Y - within;
        }
        float top = _tops[i] + within, bottom = top + height;
        if (top < _scroll || height > Element.Size.Y) ScrollOffset = top - Padding;
        else if (bottom > _scroll + Element.Size.Y) ScrollOffset = bottom + Padding - Element.Size.Y;
        PlaceVisible();
    }

    /// <inheritdoc />
    protected internal override void Update(float deltaSeconds)
    {
        if (!FollowsFocus) return;
        var input = Root?.Input;
        var selected = input?.Selected;
        if (ReferenceEquals(selected, _seenFocus)) return;
        _seenFocus = selected;
        // Not when a press gave the focus: what was pressed stays under the pointer.
        if (selected is not Component c || c.Element == Element || !c.Element.IsDescendantOf(Element) || input!.Frame.PointerDown) return;
        ScrollIntoView(c.Element);
    }

    /// <inheritdoc />
    protected internal override void OnAttached() => Element.ChildrenChanged += OnChildrenChanged;

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map)
    {
        _tops = [];
        _dirty = true;
        Element.ChildrenChanged += OnChildrenChanged;
    }

    private void OnChildrenChanged(Element _) => _dirty = true;

    /// <inheritdoc />
    public void GetVisibleChildren(out int first, out int end)
    {
        EnsureLayout();
        _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        FindRange(out first, out end);
        Place(first, end);
    }

    private void PlaceVisible()
    {
        FindRange(out int first, out int end);
        Place(first, end);
    }

    private void FindRange(out int first, out int end)
    {
        int count = Element.Children.Count;
        if (count == 0 || _tops.Length < count)
        {
            first = end = 0;
            return;
        }
        float viewTop = _scroll, viewBottom = _scroll + Element.Size.Y;
        // The first row whose bottom lies below the top of the view.
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_tops[mid] + Element.Children[mid].Size.Y <= viewTop) lo = mid + 1;
            else hi = mid;
        }
        first = lo;
        end = first;
        while (end < count && _tops[end] < viewBottom) end++;
    }

    // Rows keep their content position; only those in view are moved to where they are drawn.
    private void Place(int first, int end)
    {
        var children = Element.Children;
        for (int i = first; i < end; i++)
        {
            var child = children[i];
            var target = new Vector2(Padding, _tops[i] - _scroll);
            if (child.Position != target || child.Pivot != Vector2.Zero)
            {
                child.Pivot = Vector2.Zero;
                child.Position = target;
            }
        }
    }

    private void EnsureLayout()
    {
        var children = Element.Children;
        if (!_dirty && _tops.Length == children.Count) return;
        _dirty = false;
        _arranging = true;
        if (_tops.Length != children.Count) _tops = new float[children.Count];
        float y = Padding, width = Element.Size.X - 2 * Padding;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (StretchWidth && child.Size.X != width) child.Size = child.Size with { X = width };
            _tops[i] = y;
            child.Pivot = Vector2.Zero;
            child.Position = new Vector2(Padding, y - _scroll);
            // Inactive rows (a hidden template, say) take no room.
            if (child.Active) y += child.Size.Y + Spacing;
        }
        _contentHeight = children.Count == 0 ? 0 : y - Spacing + Padding;
        _arranging = false;
    }

    private int IndexOf(Element row)
    {
        var children = Element.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] == row) return i;
        return -1;
    }

    /// <inheritdoc />
    public void OnScroll(PointerEvent e) => ScrollOffset -= e.Wheel * RowsPerNotch * RowStep;

    /// <inheritdoc />
    public bool Scrolls(float wheel) => wheel > 0 ? ScrollOffset > 0 : wheel < 0 && ScrollOffset < MaxScroll;

    /// <summary>
    /// Scrolls for a navigation key: Home and End to the first and last row, PageUp and PageDown by
    /// one page. Returns whether the key is one of them.
    /// </summary>
    public bool Navigate(Key key) => ScrollKeys.Navigate(this, key);

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        if (!e.Shift && !e.Control && Navigate(e.Key)) e.Handled = true;
    }

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context) => FocusRing.DrawIfFocused(this, context);

    /// <inheritdoc />
    public void OnSelect() { }

    /// <inheritdoc />
    public void OnDeselect() { }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEvent e) { }

    /// <inheritdoc />
    public void OnDrag(PointerEvent e) => ScrollOffset -= e.Delta.Y;

    /// <inheritdoc />
    public void OnEndDrag(PointerEvent e) { }
}

using System.Numerics;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// A list of any number of rows of one height, top to bottom, whose rows are elements only while
/// they are in view: the rows themselves live in an <see cref="IRowSource"/>, and the list keeps a
/// copy of its <see cref="Template"/> for each row in view, showing another row in it as it scrolls.
/// A list of 100,000 rows thus holds about as many elements as fit on screen.
/// </summary>
/// <remarks>
/// Its children are the rows in view, in order; a row still in view keeps its element as the list
/// scrolls, so what is pressed or hovered stays on it. A path reaches a row only while it is in view
/// (<see cref="ShowRow"/> brings one there). It scrolls as <see cref="ListContainer"/> does: the wheel,
/// a drag, Home, End, PageUp and PageDown. The keyboard focus stays on its row while the list
/// scrolls or rows come and go; when that row leaves the view, the list itself takes the focus. Tab
/// from the last control of the last row in view goes on to the next row, scrolled into view, and
/// Shift+Tab from the first control of the first row back to the row before; a control that takes
/// the focus in a row only partly in view scrolls it into view.
/// </remarks>
public sealed class VirtualList : Component, IChildPresenter, IScrollable, IScrollHandler, IDragHandler, IKeyHandler, ISelectable
{
    // Rows not in view wait here, out of the tree: no path, draw or dump meets them.
    private readonly Element _spare = new("Spare");
    private readonly List<object> _keys = new();
    private int _first;
    private int _shownVersion = -1, _shownCount = -1, _shownFirst = -1;
    private float _shownScroll = float.NaN;
    private Vector2 _shownSize;
    private ISelectable? _seenFocus;
    private float _scroll;
    private bool _realizing;

    /// <summary>The rows.</summary>
    public IRowSource Source = null!;

    /// <summary>The row template, kept outside the list and hidden; its height is every row's.</summary>
    public Element Template = null!;

    /// <summary>Gap between rows.</summary>
    public float Spacing { get; set; } = 4;

    /// <summary>Space inside the edges.</summary>
    public float Padding { get; set; } = 4;

    /// <summary>Rows one notch of the wheel scrolls.</summary>
    public float RowsPerNotch { get; set; } = 3;

    /// <summary>The height of one row.</summary>
    public float RowHeight => Template.Size.Y;

    /// <summary>The distance from one row to the next.</summary>
    public float RowStep => RowHeight + Spacing;

    /// <summary>The index of the row the first child shows.</summary>
    public int FirstShown
    {
        get
        {
            Realize();
            return _first;
        }
    }

    /// <inheritdoc />
    public float ScrollOffset
    {
        get => _scroll;
        set => _scroll = Math.Clamp(value, 0, MaxScroll);
    }

    /// <inheritdoc />
    public float ContentHeight
    {
        get
        {
            int n = Source.Count;
            return n == 0 ? 0 : 2 * Padding + n * RowHeight + (n - 1) * Spacing;
        }
    }

    /// <inheritdoc />
    public float ViewHeight => Element.Size.Y;

    /// <inheritdoc />
    public float MaxScroll => MathF.Max(0, ContentHeight - ViewHeight);

    /// <inheritdoc />
    public float PageHeight => MathF.Max(RowStep, ViewHeight - RowStep);

    /// <inheritdoc />
    public bool ClipsChildren => true;

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <summary>The top of row <paramref name="index"/> in the content.</summary>
    public float TopOf(int index) => Padding + index * RowStep;

    /// <summary>Scrolls the least distance that brings row <paramref name="index"/> fully into view.</summary>
    public void ScrollIntoView(int index)
    {
        if (index < 0 || index >= Source.Count) return;
        float top = TopOf(index), bottom = top + RowHeight;
        if (top < _scroll) ScrollOffset = top - Padding;
        else if (bottom > _scroll + ViewHeight) ScrollOffset = bottom + Padding - ViewHeight;
    }

    /// <summary>Scrolls row <paramref name="index"/> into view and returns the element showing it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no such row.</exception>
    public Element ShowRow(int index)
    {
        if (index < 0 || index >= Source.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the list has {Source.Count} rows");
        ScrollIntoView(index);
        Realize();
        return Element.Children[index - _first];
    }

    /// <summary>The index of the row <paramref name="row"/> (a child of the list) shows, or -1.</summary>
    public int IndexOf(Element row)
    {
        Realize();
        var children = Element.Children;
        for (int k = 0; k < children.Count; k++)
            if (children[k] == row) return _first + k;
        return -1;
    }

    /// <inheritdoc />
    public void GetVisibleChildren(out int first, out int end)
    {
        Realize();
        first = 0;
        end = Element.Children.Count;
    }

    /// <inheritdoc />
    protected internal override void Update(float deltaSeconds) => Realize();

    /// <summary>
    /// Makes the children show the rows in view: called before the list is drawn, hit or read, and
    /// cheap when nothing changed.
    /// </summary>
    public void Realize()
    {
        if (_realizing || Source == null || Template == null) return;
        _realizing = true;
        try
        {
            FollowFocus();
            int count = Source.Count;
            _scroll = Math.Clamp(_scroll, 0, MaxScroll);
            FindRange(count, out int first, out int end);
            if (Source.Version == _shownVersion && count == _shownCount && first == _shownFirst
                && _scroll == _shownScroll && Element.Size == _shownSize)
                return;
            Show(count, first, end);
        }
        finally
        {
            _realizing = false;
        }
    }

    private void FindRange(int count, out int first, out int end)
    {
        float step = RowStep;
        if (count == 0 || step <= 0)
        {
            first = end = 0;
            return;
        }
        // Row i is in view when its bottom lies below the view's top and its top above the view's bottom.
        first = Math.Clamp((int)MathF.Floor((_scroll - Padding - RowHeight) / step) + 1, 0, count);
        end = Math.Clamp((int)MathF.Ceiling((_scroll + ViewHeight - Padding) / step), first, count);
    }

    private void Show(int count, int first, int end)
    {
        var (focusKey, focusPath) = FocusedRow();
        var children = Element.Children;
        int needed = end - first;
        // A row still in view keeps its element, so what is pressed, hovered or focused stays on it;
        // only the elements of rows that left the view show the rows that came in.
        var wanted = new Dictionary<object, int>(needed);
        for (int i = first; i < end; i++) wanted.TryAdd(Source.KeyOf(i), i);
        var byIndex = new Element?[needed];
        var free = new List<Element>();
        for (int k = 0; k < children.Count; k++)
        {
            if (k < _keys.Count && wanted.Remove(_keys[k], out int index)) byIndex[index - first] = children[k];
            else free.Add(children[k]);
        }
        for (int j = 0; j < needed; j++)
        {
            if (byIndex[j] != null) continue;
            if (free.Count > 0)
            {
                byIndex[j] = free[^1];
                free.RemoveAt(free.Count - 1);
            }
            else
            {
                var row = _spare.Children.Count > 0 ? Element.AddChild(_spare.Children[^1]) : Element.Copy(Template, Element);
                row.Active = true;
                byIndex[j] = row;
            }
        }
        foreach (var row in free) _spare.AddChild(row);
        _keys.Clear();
        float width = Element.Size.X - 2 * Padding;
        for (int j = 0; j < needed; j++)
        {
            var row = byIndex[j]!;
            // Children stay in the order of their rows: a path finds the first of two rows of one name.
            if (row.SiblingIndex != j) row.SetSiblingIndex(j);
            int index = first + j;
            if (row.Size.X != width) row.Size = row.Size with { X = width };
            row.Pivot = Vector2.Zero;
            row.Position = new Vector2(Padding, TopOf(index) - _scroll);
            Source.Bind(row, index);
            _keys.Add(Source.KeyOf(index));
        }
        _first = first;
        _shownVersion = Source.Version;
        _shownCount = count;
        _shownFirst = first;
        _shownScroll = _scroll;
        _shownSize = Element.Size;
        if (focusKey != null) RestoreFocus(focusKey, focusPath!);
    }

    // The row (by its key) and the path within it of the focused control, when it lies in a row.
    private (object? Key, string? Path) FocusedRow()
    {
        if (Root?.Input.FocusedElement is not { } focused) return (null, null);
        int k = ChildHolding(focused);
        if (k < 0 || k >= _keys.Count) return (null, null);
        var row = Element.Children[k];
        return (_keys[k], RelativePath(row, focused));
    }

    private void RestoreFocus(object key, string path)
    {
        var input = Root!.Input;
        for (int k = 0; k < _keys.Count; k++)
        {
            if (!Equals(_keys[k], key)) continue;
            var target = path.Length == 0 ? Element.Children[k] : Element.Children[k].Find(path);
            if (target != null && SelectableOf(target) is { } control)
            {
                if (!ReferenceEquals(input.Selected, control)) input.Select(control);
                _seenFocus = control;
                return;
            }
            break;
        }
        // Its row left the view or the list: the list keeps the focus, so the keys still scroll it.
        input.Select(this);
        _seenFocus = this;
    }

    // A control that takes the focus in a row not wholly in view brings its row into view; not when
    // a press gave it the focus, so that the row stays under the pointer until the release.
    private void FollowFocus()
    {
        var input = Root?.Input;
        var selected = input?.Selected;
        if (ReferenceEquals(selected, _seenFocus)) return;
        _seenFocus = selected;
        if (selected is not Component c || input!.Frame.PointerDown || Pressed(input.Frame)) return;
        int k = ChildHolding(c.Element);
        if (k < 0) return;
        int index = _first + k;
        float top = TopOf(index);
        if (top < _scroll || top + RowHeight > _scroll + ViewHeight) ScrollIntoView(index);
    }

    private static bool Pressed(InputFrame frame)
    {
        foreach (var e in frame.Events)
            if (e.Kind == InputEventKind.PointerDown) return true;
        return false;
    }

    // The index of the child that is, or holds, <paramref name="e"/>; -1 when none does.
    private int ChildHolding(Element e)
    {
        for (; e.Parent != null; e = e.Parent)
            if (e.Parent == Element)
            {
                var children = Element.Children;
                for (int k = 0; k < children.Count; k++)
                    if (children[k] == e) return k;
                return -1;
            }
        return -1;
    }

    private static string RelativePath(Element row, Element e)
    {
        var names = new List<string>();
        for (; e != row; e = e.Parent!) names.Add(e.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static ISelectable? SelectableOf(Element e)
    {
        foreach (var c in e.Components)
            if (c is ISelectable s && c.IsActive) return s;
        return null;
    }

    /// <inheritdoc />
    public void OnScroll(PointerEvent e) => ScrollOffset -= e.Wheel * RowsPerNotch * RowStep;

    /// <inheritdoc />
    public bool Scrolls(float wheel) => wheel > 0 ? ScrollOffset > 0 : wheel < 0 && ScrollOffset < MaxScroll;

    /// <inheritdoc />
    public bool Navigate(Key key) => ScrollKeys.Navigate(this, key);

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        if (e.Control) return;
        if (e.Key == Key.Tab)
        {
            if (e.FromFocus && TabAcrossRows(e.Target, e.Shift)) e.Handled = true;
            return;
        }
        if (!e.Shift && Navigate(e.Key)) e.Handled = true;
    }

    // Tab past the last control of a row goes to the next row's first, Shift+Tab before the first
    // to the previous row's last, each scrolled into view; within a row, and past either end of the
    // list, the window's order goes on as usual.
    private bool TabAcrossRows(Element? from, bool back)
    {
        if (from == null) return false;
        Realize();
        int k = ChildHolding(from);
        if (k < 0) return false;
        var controls = FocusChain.Of(Element.Children[k]);
        int at = FocusChain.IndexOf(controls, Root!.Input.Selected);
        if (at < 0) return false;
        bool leavesRow = back ? !controls.Take(at).Any(c => c.CanSelect) : !controls.Skip(at + 1).Any(c => c.CanSelect);
        if (!leavesRow) return false;
        int index = _first + k + (back ? -1 : 1);
        if (index < 0 || index >= Source.Count) return false;
        var row = ShowRow(index);
        var next = FocusChain.Of(row).Where(c => c.CanSelect).ToList();
        var control = next.Count == 0 ? (ISelectable)this : back ? next[^1] : next[0];
        Root.Input.Select(control);
        _seenFocus = control;
        return true;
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

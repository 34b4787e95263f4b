using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

public sealed partial class Dropdown
{
    // The open pop-up: a full-canvas catcher in the overlay holding the list of entries.
    private Element? _popup;
    private DropdownList? _list;
    private int _shownCount;

    /// <summary>Whether the list of entries is open.</summary>
    public bool IsOpen => _popup != null;

    /// <summary>The entry highlighted in the open list (the one Enter would choose), or -1 while closed.</summary>
    public int HighlightedIndex { get; private set; } = -1;

    /// <summary>
    /// Opens the list under the control (above it when there is no room below), highlighting the
    /// chosen entry, and gives the open list the focus. Does nothing without entries, while
    /// not interactable or not on a shown screen.
    /// </summary>
    public void Show()
    {
        var root = Root;
        if (IsOpen || !_interactable || !IsActive || root == null || _options.Count == 0) return;
        var theme = root.Theme;
        // The catcher is the list's sibling, not its parent, so presses on the list do not reach it.
        var popup = new Element(Element.Name + " list") { Modal = true }.Place(0, 0, root.Size.X, root.Size.Y).Stretch();
        popup.Add(new DropdownKeys(this));
        popup.AddChild("Catcher").Place(0, 0, root.Size.X, root.Size.Y).Stretch().Add(new DropdownBlocker(this));
        var list = popup.AddChild("Entries").Add(new DropdownList(this, root.Input.Pointer));
        _popup = popup;
        _list = list;
        _shownCount = _options.Count;
        HighlightedIndex = IndexShownByCaption();
        _typed.Clear();
        root.Overlay.AddChild(popup);
        PlaceList();
        list.ScrollIntoView(HighlightedIndex);
        // The list takes the focus: it lies in the modal pop-up, so typed letters reach it.
        root.Input.Select(list);
    }

    /// <summary>Closes the list without choosing.</summary>
    public void Hide() => Close(refocus: true);

    /// <summary>
    /// Makes an open list show every entry added since it opened (or since the last rebuild), in one
    /// pass; a list without entries closes. A closed list takes every entry when it next opens.
    /// </summary>
    public void RebuildList()
    {
        if (_list == null) return;
        if (_options.Count == 0)
        {
            Close(refocus: false);
            return;
        }
        _shownCount = _options.Count;
        HighlightedIndex = Math.Clamp(HighlightedIndex, 0, _shownCount - 1);
        PlaceList();
        _list.ClampScroll();
    }

    internal int ShownCount => _shownCount;

    internal float ResolvedRowHeight
    {
        get
        {
            float h = RowHeight ?? Element.Size.Y;
            return h > 0 ? h : (FontSize ?? Root?.Theme.FontBody ?? 20) * 2;
        }
    }

    // Sizes the list for the shown rows and puts it under the control, or above when it would leave the canvas.
    private void PlaceList()
    {
        if (_list == null || Root == null) return;
        var theme = Root.Theme;
        int rows = Math.Clamp(_shownCount, 1, Math.Max(1, MaxVisibleRows));
        float height = rows * ResolvedRowHeight + 2 * DropdownList.Padding(theme);
        var bounds = Element.WorldBounds;
        float top = bounds.Bottom;
        if (top + height > Root.Size.Y && bounds.Y - height >= 0) top = bounds.Y - height;
        _list.Element.Place(bounds.X, top, bounds.Width, height);
    }

    internal void Choose(int index)
    {
        if (index < 0 || index >= _shownCount) return;
        Close(refocus: true);
        // Choosing the entry already chosen brings its title back over a caption set alone.
        if (index == _value) _caption = CaptionFor(index);
        else Value = index;
    }

    internal void Highlight(int index, bool scroll)
    {
        if (_list == null || _shownCount == 0) return;
        HighlightedIndex = Math.Clamp(index, 0, _shownCount - 1);
        if (scroll) _list.ScrollIntoView(HighlightedIndex);
    }

    // Closing hands the keyboard back to the control when asked (a choice, Escape), never to the removed list.
    internal void Close(bool refocus)
    {
        var popup = _popup;
        var list = _list;
        if (popup == null) return;
        _popup = null;
        _list = null;
        HighlightedIndex = -1;
        var root = popup.Root;
        popup.Destroy();
        if (root == null) return;
        bool listSelected = ReferenceEquals(root.Input.Selected, list);
        if (refocus && IsActive && Root == root) root.Input.Select(this);
        else if (listSelected) root.Input.Select(null);
    }

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        if (!_interactable) return;
        if (!IsOpen)
        {
            if (e.Key is Key.Enter or Key.KeypadEnter or Key.Up or Key.Down)
            {
                Show();
                e.Handled = true;
            }
            return;
        }
        e.Handled = true;
        switch (e.Key)
        {
            case Key.Up: Highlight(HighlightedIndex - 1, scroll: true); break;
            case Key.Down: Highlight(HighlightedIndex + 1, scroll: true); break;
            case Key.Home: Highlight(0, scroll: true); break;
            case Key.End: Highlight(_shownCount - 1, scroll: true); break;
            case Key.PageUp: Highlight(HighlightedIndex - PageRows, scroll: true); break;
            case Key.PageDown: Highlight(HighlightedIndex + PageRows, scroll: true); break;
            case Key.Enter or Key.KeypadEnter: Choose(HighlightedIndex); break;
            case Key.Escape: Close(refocus: true); break;
            // Tab leaves the list and goes on from the dropdown, as from any closed control.
            case Key.Tab:
                Close(refocus: true);
                e.Handled = false;
                break;
            default: e.Handled = false; break;
        }
    }
}

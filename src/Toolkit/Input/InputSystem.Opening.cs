using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

public sealed partial class InputSystem
{
    private object? _settledScreen;
    private Element? _settledModal;
    private ISelectable? _beforeModal;
    private ISelectable? _settledSelected;

    // The screen left for the one shown now, and the path of what had the focus on it.
    private (string Screen, string? FocusPath)? _leftBehind;

    // What had the focus when the screen shown at the last settling was replaced (a screen may be
    // replaced more than once between two settlings: a redirect; the first replacement tells).
    private ISelectable? _selectedWhenReplaced;
    private bool _replacedSinceSettling;

    // Called as the screen is replaced, before the focus in the old one is dropped.
    private void NoteFocusAsScreenGoes()
    {
        if (_replacedSinceSettling) return;
        _replacedSinceSettling = true;
        _selectedWhenReplaced = Selected ?? _released;
    }

    /// <summary>
    /// Focuses the first field of <paramref name="window"/> in Tab order; when it has none, its first
    /// control unless <paramref name="fieldsOnly"/>. Returns whether something took the focus.
    /// </summary>
    public bool FocusFirstIn(Element window, bool fieldsOnly)
    {
        var chain = FocusChain.Of(window);
        var first = chain.FirstOrDefault(s => s.IsField) ?? (fieldsOnly ? null : chain.FirstOrDefault());
        if (first == null) return false;
        Select(first);
        return true;
    }

    // Run before input and before drawing. A screen that opens focuses its first field; a modal
    // panel that comes up focuses its first field or control, and gives the focus back to what had it
    // when it goes; a focused control that is hidden (its window gave way to another) hands the
    // focus to the first field of what is shown now.
    internal void SettleFocus()
    {
        var screen = _root.Screens.Current;
        var modal = _root.TopmostModal();
        bool lost = Selected is Component c && (!c.IsActive || c.Root != _root);
        if (lost) Select(null);
        // Hiding an element lets go of the focus inside it at once; what was focused then tells.
        if (Selected == null && _settledSelected is Component previous && (!previous.IsActive || previous.Root != _root)) lost = true;
        try { Settle(screen, modal, lost); }
        finally { _settledSelected = Selected; }
    }

    private void Settle(Screens.Screen? screen, Element? modal, bool lost)
    {
        if (!ReferenceEquals(screen, _settledScreen))
        {
            var left = _settledScreen as Screens.Screen;
            var comingBackTo = _leftBehind;
            _leftBehind = left == null ? null : (left.Name, FocusPathOn(left, _selectedWhenReplaced));
            _selectedWhenReplaced = null;
            _replacedSinceSettling = false;
            _settledScreen = screen;
            _settledModal = null;
            _beforeModal = null;
            if (screen != null && modal == null && !FocusIsOn(screen.Root))
            {
                // Back on the screen the last one was opened from, the focus goes where it was left
                // (the tile or button that opened it), so the keyboard carries on from there.
                bool restored = comingBackTo is { FocusPath: { } path } && comingBackTo.Value.Screen == screen.Name && FocusPath(screen, path);
                if (!restored) FocusFirstIn(screen.Root, fieldsOnly: true);
            }
            // The focus lost with the old screen has been placed on the new one.
            lost = false;
        }

        if (modal != _settledModal)
        {
            if (modal != null)
            {
                if (_settledModal == null) _beforeModal = Selected;
                if (!FocusIsReachable(modal)) FocusFirstIn(modal, fieldsOnly: false);
            }
            else
            {
                // What the closing moved the focus to stays; otherwise what had it before comes back.
                var back = _beforeModal;
                _beforeModal = null;
                if (FocusIsReachable(null)) { }
                else if (back is Component b && b.IsActive && b.Root == _root && back.CanSelect) Select(back);
                else if (screen != null) FocusFirstIn(screen.Root, fieldsOnly: true);
            }
            _settledModal = modal;
        }
        else if (lost)
        {
            var window = modal ?? screen?.Root;
            if (window != null) FocusFirstIn(window, fieldsOnly: modal == null);
        }
    }

    private static string? FocusPathOn(Screens.Screen screen, ISelectable? selected)
    {
        if (selected is not Component c) return null;
        var e = c.Element;
        return e.IsDescendantOf(screen.Root) ? e.Path : null;
    }

    private bool FocusPath(Screens.Screen screen, string path)
    {
        if (screen.Find(path) is not { } element) return false;
        foreach (var component in element.Components)
            if (component is ISelectable selectable && component.IsActive && selectable.CanSelect)
            {
                Select(selectable);
                return true;
            }
        return false;
    }

    private bool FocusIsOn(Element window) =>
        Selected is Component c && c.IsActive && c.Root == _root && (c.Element == window || c.Element.IsDescendantOf(window));
}

using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

public sealed partial class InputSystem
{
    private object? _settledScreen;
    private Element? _settledModal;
    private ISelectable? _beforeModal;
    private ISelectable? _settledSelected;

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
            _settledScreen = screen;
            _settledModal = null;
            _beforeModal = null;
            if (screen != null && modal == null && !FocusIsOn(screen.Root)) FocusFirstIn(screen.Root, fieldsOnly: true);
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

    private bool FocusIsOn(Element window) =>
        Selected is Component c && c.IsActive && c.Root == _root && (c.Element == window || c.Element.IsDescendantOf(window));
}

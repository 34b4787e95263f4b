using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

public sealed partial class InputSystem
{
    private readonly KeyEvent _key = new();
    private ISelectable? _released;

    /// <summary>
    /// <paramref name="control"/> lets go of the focus (a field that ends editing on Enter) but stays
    /// where Tab goes on from, until something else is focused.
    /// </summary>
    public void Release(ISelectable control)
    {
        if (!ReferenceEquals(Selected, control)) return;
        Select(null);
        _released = control;
    }

    /// <summary>The element of the selected control, or null when nothing has the focus.</summary>
    public Element? FocusedElement => (Selected as Component)?.Element;

    private readonly List<char> _typed = new();

    // Typed characters go to the focused control; each run is delivered where it came among the
    // frame's key presses, so a press that moves the focus sends the text after it to the new field.
    private void DeliverCharacters(InputFrame frame, int start, int count)
    {
        if (Selected is not ICharacterHandler typing || !FocusIsReachable(_root.TopmostModal())) return;
        _typed.Clear();
        var characters = frame.Characters;
        for (int i = start; i < start + count; i++) _typed.Add(characters[i]);
        try { typing.OnCharacters(_typed); }
        catch (Exception e) { _root.ReportError(e); }
    }

    /// <summary>
    /// Sends one key press through the tree as if it had been typed: from the focused element (or,
    /// with nothing focused, from the scope that takes keys) up through its ancestors until handled.
    /// A Tab that no handler takes moves the focus through the topmost window
    /// (<see cref="MoveFocusInWindow"/>). Returns whether the press was used.
    /// </summary>
    public bool RouteKey(Key key, bool shift = false, bool control = false)
    {
        if (Bubble(key, shift, control)) return true;
        return key == Key.Tab && !control && MoveFocusInWindow(shift ? -1 : 1);
    }

    /// <summary>
    /// Moves the focus <paramref name="step"/> controls on (negative: back) in the Tab order of the
    /// topmost window: the topmost modal panel, or else the screen and the kept elements. It wraps
    /// at either end, and never leaves a modal panel. From outside the order, forward starts at the
    /// first control and back at the last. Returns whether the focus moved.
    /// </summary>
    public bool MoveFocusInWindow(int step)
    {
        var from = Selected ?? _released;
        var chain = WindowChain(from);
        int n = chain.Count;
        if (n == 0 || step == 0) return false;
        int current = FocusChain.IndexOf(chain, from);
        int direction = Math.Sign(step);
        int next = current < 0 ? (step > 0 ? 0 : n - 1) : current + step;
        // Only the control Tab goes on from may be one that cannot take the focus now.
        for (int tries = 0; tries < n; tries++, next += direction)
        {
            var candidate = chain[((next % n) + n) % n];
            if (!candidate.CanSelect) continue;
            Select(candidate);
            return true;
        }
        return false;
    }

    /// <summary>The controls of the topmost window in Tab order.</summary>
    public IReadOnlyList<ISelectable> TabOrder() => WindowChain(null);

    private List<ISelectable> WindowChain(ISelectable? keep)
    {
        var modal = _root.TopmostModal();
        if (modal != null) return FocusChain.Of(modal, keep: keep);
        var screen = _root.Screens.Current?.Root;
        return screen == null ? new List<ISelectable>() : FocusChain.Of(screen, _root.Persistent, keep);
    }

    private bool Bubble(Key key, bool shift, bool control)
    {
        var modal = _root.TopmostModal();
        bool focused = FocusIsReachable(modal);
        var start = focused ? FocusedElement! : DefaultKeyTarget(modal);
        _key.Key = key;
        _key.Shift = shift;
        _key.Control = control;
        _key.Target = start;
        _key.FromFocus = focused;
        _key.Handled = false;
        // What the kept layer shows lies above the screen; a modal panel, opened to be answered, keeps its keys.
        if (modal == null && Preview(_root.Persistent)) return true;
        if (start == null) return false;
        for (var e = start; e != null; e = e.Parent)
        {
            var components = e.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not IKeyHandler handler || !components[i].IsActive) continue;
                try { handler.OnKey(_key); }
                catch (Exception ex) { _root.ReportError(ex); }
                if (_key.Handled) return true;
            }
            // A modal panel takes the keyboard: presses inside it go no further than the panel.
            if (e == modal) break;
        }
        return false;
    }

    private bool Preview(Element element)
    {
        if (!element.Active || element.IsDestroyed) return false;
        var components = element.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPreviewKeyHandler handler || !components[i].IsActive) continue;
            try { handler.OnPreviewKey(_key); }
            catch (Exception ex) { _root.ReportError(ex); }
            if (_key.Handled) return true;
        }
        var children = element.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (Preview(children[i])) return true;
        return false;
    }

    // The focused control gets the keys unless a modal panel it is not part of covers it.
    private bool FocusIsReachable(Element? modal)
    {
        if (Selected is not Component c || !c.IsActive || c.Root != _root) return false;
        return modal == null || c.Element == modal || c.Element.IsDescendantOf(modal);
    }

    // With nothing focused, keys go to the first shown focus scope of the modal panel (or of the
    // screen), so that Enter still sends the form on show; without one, to the panel or screen itself.
    private Element? DefaultKeyTarget(Element? modal)
    {
        var top = modal ?? _root.Screens.Current?.Root;
        if (top == null) return null;
        return FindScope(top) ?? top;
    }

    private static Element? FindScope(Element element)
    {
        if (!element.Active || element.IsDestroyed) return null;
        if (element.Get<FocusScope>() != null) return element;
        var children = element.Children;
        int first = 0, end = children.Count;
        if (element.Get<IChildPresenter>() is { } presenter)
        {
            presenter.GetVisibleChildren(out first, out end);
            end = Math.Min(end, children.Count);
        }
        for (int i = first; i < end; i++)
        {
            var found = FindScope(children[i]);
            if (found != null) return found;
        }
        return null;
    }
}

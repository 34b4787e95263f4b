namespace Tallora.Toolkit.Scene;

public sealed partial class Element
{
    private bool _shown;
    private UiEvent? _shownEvent;
    private UiEvent? _hiddenEvent;

    /// <summary>
    /// True while the element is active in a tree that is shown: the current screen, the layer kept
    /// across screens or the overlay, with the element and every ancestor active and not destroyed.
    /// </summary>
    public bool IsShown => _shown;

    /// <summary>
    /// Raised when the element becomes shown (<see cref="IsShown"/> turns true): it or an ancestor was
    /// activated, it was added under a shown element, or its screen opened. Listeners are copied with
    /// the element, as a button's are.
    /// </summary>
    public UiEvent Shown => _shownEvent ??= new UiEvent();

    /// <summary>
    /// Raised when the element stops being shown: it or an ancestor was deactivated, it left the tree
    /// (removal takes effect at the end of the frame), or its screen was replaced.
    /// </summary>
    public UiEvent Hidden => _hiddenEvent ??= new UiEvent();

    private bool ParentShown => Parent != null ? Parent._shown : _root != null;

    // Brings this subtree's shown state up to date. Shown runs parents first, hidden children first,
    // so a component's element and its ancestors are always shown while its hooks say so.
    internal void UpdateShown(bool parentShown, UiRoot? root)
    {
        bool shown = parentShown && _active && !IsDestroyed;
        if (shown == _shown) return;
        _shown = shown;
        if (shown) Notify(true, root);
        for (int i = 0; i < _children.Count; i++) _children[i].UpdateShown(shown, root);
        if (!shown) Notify(false, root);
    }

    private void Notify(bool shown, UiRoot? root)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.HasVisibilityHooks) continue;
            try
            {
                if (shown) c.OnShown();
                else c.OnHidden();
            }
            catch (Exception e) { Report(root, e); }
        }
        var listeners = shown ? _shownEvent : _hiddenEvent;
        if (listeners == null || listeners.ListenerCount == 0) return;
        try { listeners.Invoke(); }
        catch (Exception e) { Report(root, e); }
    }

    private static void Report(UiRoot? root, Exception e)
    {
        if (root != null) root.ReportError(e);
        else Console.Error.WriteLine(e);
    }
}

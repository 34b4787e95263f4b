/*
 * Tracks which components get an Update each frame and which elements wait for removal. Attaching
 * a subtree lists its updating components and queues its dirty layouts. Detaching only takes
 * components out of the set; their list entries stay until ProcessRemovals sweeps them at the end
 * of RunFrame, so list indexes hold still while UpdateComponents walks them.
 */
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit;

public sealed partial class UiRoot
{
    // Only components that override Update are listed, so a screen of many idle rows costs nothing per frame.
    private readonly List<Component> _updating = new();
    /// <summary>
    /// Decides who is updated: a component still in the list but missing here is skipped, then
    /// swept.
    /// </summary>
    private readonly HashSet<Component> _updatingSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<Element> _removals = new();
    /// <summary>
    /// Set when a detach leaves a stale list entry, so frames without one skip the sweep.
    /// </summary>
    private bool _updatingDirty;

    internal void OnComponentAttached(Component component)
    {
        if (!component.HasUpdate || !_updatingSet.Add(component)) return;
        // A component moved within one frame (detached, then attached again) still has its old entry.
        if (component.InUpdateList) return;
        component.InUpdateList = true;
        _updating.Add(component);
    }

    internal void OnSubtreeAttached(Element top)
    {
        var components = top.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            OnComponentAttached(c);
            if (c is LayoutGroup { IsDirty: true } layout) QueueLayout(layout);
        }
        var children = top.Children;
        for (int i = 0; i < children.Count; i++) OnSubtreeAttached(children[i]);
    }

    internal void OnSubtreeDetached(Element top)
    {
        var components = top.Components;
        for (int i = 0; i < components.Count; i++)
            if (_updatingSet.Remove(components[i])) _updatingDirty = true;
        var children = top.Children;
        for (int i = 0; i < children.Count; i++) OnSubtreeDetached(children[i]);
    }

    internal void OnActiveChanged(Element element)
    {
        // A selection inside a branch that has just become inactive is dropped, whether it is on
        // the element itself or below it.
        if (!element.IsActiveInHierarchy && Input.Selected is Component c
            && (c.Element == element || c.Element.IsDescendantOf(element)))
            Input.Select(null);
    }

    internal void QueueRemoval(Element element) => _removals.Add(element);

    private void UpdateComponents(float delta)
    {
        // Components added during this pass start in the next frame.
        int count = _updating.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updating[i];
            // An Update earlier in this pass may have detached or deactivated this component, so
            // both are checked again here.
            if (!_updatingSet.Contains(c) || !c.IsActive) continue;
            try { c.Update(delta); }
            catch (Exception e) { ReportError(e); }
        }
    }

    private void ProcessRemovals()
    {
        if (_removals.Count > 0)
        {
            // Removals run before the sweep, so entries that go stale during them leave the list
            // in the same frame.
            foreach (var e in _removals) e.Parent?.RemoveChildNow(e);
            _removals.Clear();
        }
        if (_updatingDirty)
        {
            _updating.RemoveAll(c =>
            {
                if (_updatingSet.Contains(c)) return false;
                c.InUpdateList = false;
                return true;
            });
            _updatingDirty = false;
        }
    }
}

using System.Collections.Concurrent;
using System.Reflection;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Scene;

/// <summary>
/// Behaviour or looks attached to an <see cref="Element"/>; found on it by type. Widgets and
/// controllers are components.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> UpdatesByType = new();

    /// <summary>The element this component is attached to.</summary>
    public Element Element { get; internal set; } = null!;

    /// <summary>The toolkit root, once the element is attached to a shown screen.</summary>
    public UiRoot? Root => Element?.Root;

    /// <summary>Whether the component's element is active in the hierarchy.</summary>
    public bool IsActive => Element != null && Element.IsActiveInHierarchy && !Element.IsDestroyed;

    /// <summary>True when the pointer can land on this component's element.</summary>
    public virtual bool IsPointerTarget => false;

    /// <summary>Called once when the component is added to an element.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the screen holding this component opens, for every component of the screen, active or not.</summary>
    protected internal virtual void OnScreenOpen() { }

    /// <summary>Called once per frame with the frame delta in seconds, while active.</summary>
    protected internal virtual void Update(float deltaSeconds) { }

    /// <summary>Draws the component's looks in its element's local units.</summary>
    protected internal virtual void Draw(in DrawContext context) { }

    /// <summary>
    /// Called on a copy made from a template, after its element and component references have been
    /// remapped. Components that own mutable collections copy them here.
    /// </summary>
    protected internal virtual void OnCopied(CopyMap map) { }

    // Whether the root's list of updating components holds this one (possibly waiting to be compacted out).
    internal bool InUpdateList;

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.InUpdateList = false;
        return copy;
    }

    internal bool HasUpdate => UpdatesByType.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            [typeof(float)])!.DeclaringType != typeof(Component));
}

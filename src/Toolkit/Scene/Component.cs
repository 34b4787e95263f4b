using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Scene;

/// <summary>
/// Behaviour or looks attached to an <see cref="Element"/>; found on it by type. Widgets and
/// controllers are components.
/// </summary>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    // What the toolkit reads of a component's type by reflection (which hooks it overrides, which fields a copy
    // carries over): kept for every component type, also where an app is trimmed or compiled ahead of time.
    internal const DynamicallyAccessedMemberTypes ReflectedMembers = DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields;

    private static readonly ConcurrentDictionary<Type, bool> UpdatesByType = new();
    private static readonly ConcurrentDictionary<Type, bool> HooksByType = new();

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

    /// <summary>
    /// Called when the component's element becomes shown: active in the current screen (or the kept
    /// layer, or the overlay) with all its ancestors. It runs again on every later showing, whether
    /// the element, an ancestor or the screen brought it; parents hear it before their children.
    /// </summary>
    protected internal virtual void OnShown() { }

    /// <summary>
    /// Called when the component's element stops being shown: it or an ancestor was deactivated or
    /// removed, or the screen was replaced. Children hear it before their parents.
    /// </summary>
    protected internal virtual void OnHidden() { }

    /// <summary>
    /// Cancelled when the screen this component is on is replaced; await work with it so that a
    /// reply for a screen that has gone is dropped. <see cref="CancellationToken.None"/> for a
    /// component that is on no screen (detached, or kept across screens).
    /// </summary>
    public CancellationToken ScreenLifetime => Element?.Screen?.Lifetime ?? CancellationToken.None;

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

    internal bool HasVisibilityHooks => HooksByType.TryGetValue(GetType(), out bool has) ? has : HooksByType[GetType()] = ComponentHooks.HasHooks(GetType());

    internal bool HasUpdate => UpdatesByType.TryGetValue(GetType(), out bool has) ? has : UpdatesByType[GetType()] = ComponentHooks.Updates(GetType());
}

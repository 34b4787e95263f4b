using Tallora.Toolkit.Screens;

namespace Tallora.Toolkit.Scene;

/// <summary>
/// A node of a screen's scene tree: a name, an active flag, ordered children, a 2-D transform and
/// the components that give it behaviour and looks.
/// </summary>
/// <remarks>
/// An element updates, draws and receives input only while it and all of its ancestors are active.
/// Removal (<see cref="Destroy"/>) takes effect at the end of the current frame.
/// </remarks>
public sealed partial class Element
{
    private bool _active = true;

    /// <summary>Creates an element with the given name.</summary>
    public Element(string name)
    {
        Name = name;
    }

    /// <summary>The element's name: one link of the "/"-joined paths that find it.</summary>
    public string Name { get; set; }

    /// <summary>The element's own active flag.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value) return;
            _active = value;
            Parent?.ChildrenChanged?.Invoke(Parent);
            var root = Root;
            root?.OnActiveChanged(this);
            UpdateShown(ParentShown, root);
        }
    }

    /// <summary>True while this element and all of its ancestors are active.</summary>
    public bool IsActiveInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e.Parent)
                if (!e._active) return false;
            return true;
        }
    }

    /// <summary>
    /// Opacity of the element and everything under it (0 to 1); it multiplies into the opacity of
    /// every descendant.
    /// </summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>When true and active, pointer input reaches only this element's subtree.</summary>
    public bool Modal { get; set; }

    /// <summary>
    /// When true, the pointer passes through this element and everything under it to what lies
    /// beneath, while it is still drawn (a panel fading out, a picture laid over controls).
    /// </summary>
    public bool IgnoresPointer { get; set; }

    /// <summary>Set by destroy; the element leaves its parent at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The screen whose tree holds this element, if any.</summary>
    public Screen? Screen => TopAncestor._screen;

    /// <summary>The toolkit root the element is attached to, or null while detached.</summary>
    public UiRoot? Root => TopAncestor._root;

    private Element TopAncestor
    {
        get
        {
            var e = this;
            while (e.Parent != null) e = e.Parent;
            return e;
        }
    }

    // Set on the top element of a screen tree or of the layer of elements kept across screens.
    private Screen? _screen;
    private UiRoot? _root;

    // The caller brings the shown state up to date (UpdateShown) when the moment is right.
    internal void AttachAsTop(UiRoot? root, Screen? screen)
    {
        _root = root;
        _screen = screen;
    }

    /// <summary>Marks the element for removal at the end of the current frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        var root = Root;
        if (root != null) root.QueueRemoval(this);
        else Parent?.RemoveChildNow(this);
    }

    /// <inheritdoc />
    public override string ToString() => Path;
}

namespace Tallora.Toolkit.Scene;

public sealed partial class Element
{
    private readonly List<Element> _children = new();

    /// <summary>The parent element, or null for a top element.</summary>
    public Element? Parent { get; private set; }

    /// <summary>The children in drawing order (later children draw on top).</summary>
    public IReadOnlyList<Element> Children => _children;

    /// <summary>Raised when a child is added, removed or moved; list layouts listen to it.</summary>
    internal event Action<Element>? ChildrenChanged;

    /// <summary>Appends <paramref name="child"/> (taking it from any former parent) and returns it.</summary>
    public Element AddChild(Element child) => InsertChild(_children.Count, child);

    /// <summary>Inserts <paramref name="child"/> at <paramref name="index"/> and returns it.</summary>
    public Element InsertChild(int index, Element child)
    {
        if (child == this || IsDescendantOf(child))
            throw new InvalidOperationException($"'{child.Name}' cannot become a child of its own subtree.");
        child.Parent?.RemoveChildNow(child);
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        child.Parent = this;
        child.ApplyAttachment();
        ChildrenChanged?.Invoke(this);
        var root = Root;
        root?.OnSubtreeAttached(child);
        child.UpdateShown(_shown, root);
        return child;
    }

    /// <summary>Creates a child with the given name and returns it.</summary>
    public Element AddChild(string name) => AddChild(new Element(name));

    /// <summary>The index of this element among its parent's children.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves this element to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        Parent.ChildrenChanged?.Invoke(Parent);
    }

    internal void RemoveChildNow(Element child)
    {
        if (!_children.Remove(child)) return;
        var root = Root;
        child.Parent = null;
        ChildrenChanged?.Invoke(this);
        root?.OnSubtreeDetached(child);
        child.UpdateShown(false, root);
    }

    /// <summary>Whether <paramref name="ancestor"/> is this element's parent, grandparent or further up.</summary>
    public bool IsDescendantOf(Element ancestor)
    {
        for (var e = Parent; e != null; e = e.Parent)
            if (e == ancestor) return true;
        return false;
    }

    /// <summary>
    /// When set, the element only holds others for a layout or a scroll (a screen's scrolling body, a
    /// group of fields that moves as one): paths go through it, so its children are found, and named,
    /// as though they were its parent's. Its own name still finds it.
    /// </summary>
    public bool PathThrough { get; set; }

    /// <summary>
    /// The child with this name, or null: a direct child, or else one reached through children that
    /// paths go through (<see cref="PathThrough"/>).
    /// </summary>
    public Element? Child(string name)
    {
        bool through = false;
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            through |= c.PathThrough;
        }
        if (!through) return null;
        foreach (var c in _children)
            if (c.PathThrough && !c.IsDestroyed && c.Child(name) is { } inner) return inner;
        return null;
    }

    /// <summary>
    /// Finds a descendant by a "/"-joined chain of child names (an empty path is this element).
    /// </summary>
    public Element? Find(string path)
    {
        var e = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            e = e.Child(part);
            if (e == null) return null;
        }
        return e;
    }

    /// <summary>The "/"-joined names from the top element (excluded) down to this element.</summary>
    public string Path
    {
        get
        {
            if (Parent == null) return "";
            var parentPath = Parent.PathForChildren;
            return parentPath.Length == 0 ? Name : parentPath + "/" + Name;
        }
    }

    // The path this element's children are named under: its own, or its parent's where paths go through it.
    private string PathForChildren => PathThrough && Parent != null ? Parent.PathForChildren : Path;

    /// <summary>This element and all of its descendants, depth first, parents before children.</summary>
    public IEnumerable<Element> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }
}

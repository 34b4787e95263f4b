namespace Tallora.Toolkit.Scene;

public sealed partial class Element
{
    private readonly List<Component> _components = new();

    // The component that places this element's children, if any (a layout or a list).
    private ILayoutGroup? _layoutGroup;

    /// <summary>The components in the order they were added (and are drawn).</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Attaches <paramref name="component"/> and returns it.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.Element != null)
            throw new InvalidOperationException("A component belongs to one element only.");
        component.Element = this;
        _components.Add(component);
        if (component is ILayoutGroup group) _layoutGroup ??= group;
        component.OnAttached();
        Root?.OnComponentAttached(component);
        return component;
    }

    /// <summary>Creates, attaches and returns a component of type <typeparamref name="T"/>.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/>; throws when there is none.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}.");

    /// <summary>The first component of type <typeparamref name="T"/> on this element or below it.</summary>
    public T? GetInChildren<T>() where T : class
    {
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal bool HasPointerTarget
    {
        get
        {
            foreach (var c in _components)
                if (c.IsPointerTarget) return true;
            return false;
        }
    }
}

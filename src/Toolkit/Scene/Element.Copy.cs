using System.Collections.Concurrent;
using System.Reflection;

namespace Tallora.Toolkit.Scene;

public sealed partial class Element
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RemappableFields = new();

    /// <summary>
    /// Copies <paramref name="template"/> and its subtree under <paramref name="parent"/>. In the copy,
    /// references that pointed into the template's subtree point into the copy; references to
    /// anything outside it are kept.
    /// </summary>
    public static Element Copy(Element template, Element parent)
    {
        var map = new CopyMap();
        var copy = CloneTree(template, map);
        foreach (var (original, cloned) in EnumeratePairs(template, copy))
            for (int i = 0; i < original._components.Count; i++)
                RemapFields(cloned._components[i], map);
        foreach (var e in copy.SelfAndDescendants())
            foreach (var c in e._components)
                c.OnCopied(map);
        parent.AddChild(copy);
        return copy;
    }

    private static Element CloneTree(Element source, CopyMap map)
    {
        var clone = new Element(source.Name)
        {
            _active = source._active,
            Opacity = source.Opacity,
            Modal = source.Modal,
            Position = source.Position,
            Size = source.Size,
            Pivot = source.Pivot,
            Anchor = source.Anchor,
            Scale = source.Scale,
            Rotation = source.Rotation,
        };
        map.Add(source, clone);
        foreach (var component in source._components)
        {
            var c = component.ShallowCopy();
            c.Element = clone;
            clone._components.Add(c);
            map.Add(component, c);
        }
        foreach (var child in source._children)
        {
            if (child.IsDestroyed) continue;
            var childClone = CloneTree(child, map);
            childClone.Parent = clone;
            clone._children.Add(childClone);
        }
        return clone;
    }

    private static IEnumerable<(Element, Element)> EnumeratePairs(Element original, Element copy)
    {
        yield return (original, copy);
        int j = 0;
        foreach (var child in original._children)
        {
            if (child.IsDestroyed) continue;
            foreach (var pair in EnumeratePairs(child, copy._children[j++])) yield return pair;
        }
    }

    // Element and component fields are remapped; events get their own listener lists.
    private static void RemapFields(Component component, CopyMap map)
    {
        foreach (var field in RemappableFields.GetOrAdd(component.GetType(), FindRemappableFields))
        {
            var value = field.GetValue(component);
            if (value == null) continue;
            switch (value)
            {
                case Element or Component:
                    field.SetValue(component, map.Remap(value));
                    break;
                case UiEvent e:
                    var eventCopy = new UiEvent();
                    eventCopy.CopyListenersFrom(e, map);
                    field.SetValue(component, eventCopy);
                    break;
                default:
                    var type = value.GetType();
                    if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(UiEvent<>))
                    {
                        var fresh = Activator.CreateInstance(type)!;
                        type.GetMethod(nameof(UiEvent.CopyListenersFrom), BindingFlags.Instance | BindingFlags.NonPublic)!
                            .Invoke(fresh, [value, map]);
                        field.SetValue(component, fresh);
                    }
                    break;
            }
        }
    }

    private static FieldInfo[] FindRemappableFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(Element).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType)
                    || f.FieldType == typeof(UiEvent) || f.FieldType == typeof(object)
                    || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(UiEvent<>)))
                    fields.Add(f);
        return fields.ToArray();
    }
}

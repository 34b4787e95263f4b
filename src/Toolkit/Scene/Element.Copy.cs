using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tallora.Toolkit.Scene;

public sealed partial class Element
{
    /// <summary>
    /// Copies <paramref name="template"/> and its subtree under <paramref name="parent"/> and returns
    /// the copy. The copy acts on itself: in its components, every field that held an element or a
    /// component of the template (alone, in a list or in an array) holds the copy's counterpart, and
    /// every event, delegate and element <see cref="Shown"/>/<see cref="Hidden"/> listener is
    /// remapped the same way, lambdas included. References to anything outside the template are kept.
    /// </summary>
    /// <remarks>
    /// <para>A listener that is a method of a template component or element is bound to the copy's.
    /// A lambda that captures template elements or components (directly, or in an enclosing scope)
    /// gets its own copy of its captured variables, with those pointed at the copy's pieces; a lambda
    /// that captures nothing of the template stays the very same lambda, sharing its variables.</para>
    /// <para>A listener that reaches the template through something that cannot be remapped — a
    /// captured collection or object holding the template's elements, looked into one level deep — is
    /// refused: the copy is not made and a <see cref="TemplateCopyException"/> names the listener.
    /// Other fields (strings, numbers, other objects and their collections) are shared as they are; a
    /// component that owns mutable state copies it in <see cref="Component.OnCopied"/>, which runs on
    /// every copied component after the remapping.</para>
    /// <para>The copy keeps the template's places (a template whose layout is waiting is arranged
    /// first), so copies need no layout of their own. Copying costs about 20 µs for a row of a dozen
    /// elements with four bound buttons (see bench/).</para>
    /// </remarks>
    /// <exception cref="TemplateCopyException">A listener of the template cannot be pointed at the copy.</exception>
    public static Element Copy(Element template, Element parent)
    {
        // Sized once: a catalogue copies the same row thousands of times.
        CountTree(template, out int elements, out int components);
        var pairs = new List<(Component Original, Component Copy)>(components);
        var map = new CopyMap(elements + components);
        var copy = CloneTree(template, map, pairs);
        foreach (var (original, cloned) in pairs) RemapFields(cloned, map);
        CopyElementEvents(template, copy, map);
        foreach (var (_, cloned) in pairs) cloned.OnCopied(map);
        parent.AddChild(copy);
        return copy;
    }

    private static void CountTree(Element e, out int elements, out int components)
    {
        elements = 1;
        components = e._components.Count;
        foreach (var child in e._children)
        {
            if (child.IsDestroyed) continue;
            CountTree(child, out int ce, out int cc);
            elements += ce;
            components += cc;
        }
    }

    private static Element CloneTree(Element source, CopyMap map, List<(Component, Component)> pairs)
    {
        var clone = new Element(source.Name)
        {
            _active = source._active,
            Opacity = source.Opacity,
            Modal = source.Modal,
            IgnoresPointer = source.IgnoresPointer,
            PathThrough = source.PathThrough,
            _position = source._position,
            _size = source._size,
            Pivot = source.Pivot,
            Anchor = source.Anchor,
            _attachX = source._attachX,
            _attachY = source._attachY,
            _fitRoom = source._fitRoom,
            Scale = source.Scale,
            Rotation = source.Rotation,
        };
        map.Add(source, clone);
        var components = source._components;
        if (components.Count > 0) clone._components.Capacity = components.Count;
        for (int i = 0; i < components.Count; i++)
        {
            // A template waiting for its layout settles now, once, rather than in every copy.
            if (components[i] is Layout.LayoutGroup { IsDirty: true } layout) layout.Arrange();
            var c = components[i].ShallowCopy();
            c.Element = clone;
            clone._components.Add(c);
            map.Add(components[i], c);
            pairs.Add((components[i], c));
        }
        clone._layoutGroup = source._layoutGroup == null ? null : (ILayoutGroup)map.Remap((Component)source._layoutGroup);
        var children = source._children;
        if (children.Count > 0) clone._children.Capacity = children.Count;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed) continue;
            var childClone = CloneTree(child, map, pairs);
            childClone.Parent = clone;
            clone._children.Add(childClone);
        }
        return clone;
    }

    private static void CopyElementEvents(Element original, Element copy, CopyMap map)
    {
        if (original._shownEvent != null) copy._shownEvent = (UiEvent)((ICopyableEvent)original._shownEvent).CopyFor(map);
        if (original._hiddenEvent != null) copy._hiddenEvent = (UiEvent)((ICopyableEvent)original._hiddenEvent).CopyFor(map);
        int j = 0;
        foreach (var child in original._children)
        {
            if (child.IsDestroyed) continue;
            CopyElementEvents(child, copy._children[j++], map);
        }
    }

    private static void RemapFields(Component component, CopyMap map)
    {
        foreach (var (field, kind) in CopyPlan.ComponentFields(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value == null) continue;
            var remapped = kind switch
            {
                CopyPlan.FieldKind.Event => ((ICopyableEvent)value).CopyFor(map),
                CopyPlan.FieldKind.Delegate => map.RemapDelegate((Delegate)value),
                _ => RemapValue(value, map),
            };
            if (!ReferenceEquals(remapped, value)) field.SetValue(component, remapped);
        }
    }

    // A field of a general type is carried over by what it holds now.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "A list of elements or components is a List<T> made by the code that builds scenes, which an app that is trimmed keeps whole.")]
    private static object RemapValue(object value, CopyMap map)
    {
        switch (value)
        {
            case Element or Component: return map.Remap(value);
            case ICopyableEvent e: return e.CopyFor(map);
            case Delegate d: return map.RemapDelegate(d);
            case Array array when array.Rank == 1 && !array.GetType().GetElementType()!.IsValueType:
                var arrayCopy = (Array)array.Clone();
                for (int i = 0; i < arrayCopy.Length; i++)
                    if (arrayCopy.GetValue(i) is { } item) arrayCopy.SetValue(RemapItem(item, map), i);
                return arrayCopy;
            case IList list when IsSceneList(list.GetType()):
                var listCopy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
                foreach (var item in list) listCopy.Add(item == null ? null : RemapItem(item, map));
                return listCopy;
            default: return value;
        }
    }

    private static object RemapItem(object item, CopyMap map) => item switch
    {
        Element or Component => map.Remap(item),
        Delegate d => map.RemapDelegate(d),
        _ => item,
    };

    private static bool IsSceneList(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && CopyPlan.HoldsSceneItems(type);
}

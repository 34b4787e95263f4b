using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tallora.Toolkit.Scene;

/// <summary>Which fields of a type a template copy looks at, worked out once per type.</summary>
/// <remarks>
/// Besides components (whose type keeps its fields, <see cref="Component.ReflectedMembers"/>), a copy reads the fields of
/// whatever its listeners and shared objects are: closures and other classes of the assemblies that build scenes. An app
/// that is trimmed or compiled ahead of time keeps those assemblies whole (as a trimmer root).
/// </remarks>
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The assemblies that build scenes are kept whole where an app is trimmed.")]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The assemblies that build scenes are kept whole where an app is trimmed.")]
internal static class CopyPlan
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, ComponentField[]> ComponentPlans = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ClosurePlans = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ScenePlans = new();
    private static readonly ConcurrentDictionary<Type, bool> SceneCollections = new();
    private static readonly ConcurrentDictionary<Type, bool> Closures = new();

    /// <summary>How a component's field is carried over to the copy.</summary>
    internal enum FieldKind
    {
        /// <summary>An element, component, or a field of interface or object type: remapped by what it holds.</summary>
        Reference,
        /// <summary>An event: the copy gets its own, with remapped listeners.</summary>
        Event,
        /// <summary>A delegate: remapped like a listener.</summary>
        Delegate,
        /// <summary>A list of elements or components: the copy gets its own list, remapped.</summary>
        List,
        /// <summary>An array of elements or components: the copy gets its own array, remapped.</summary>
        Array,
    }

    internal readonly record struct ComponentField(FieldInfo Field, FieldKind Kind);

    internal static ComponentField[] ComponentFields(Type type) => ComponentPlans.GetOrAdd(type, static t =>
    {
        var fields = new List<ComponentField>();
        for (var c = t; c != null && c != typeof(Component); c = c.BaseType)
            foreach (var f in c.GetFields(Instance))
                if (KindOf(f.FieldType) is { } kind) fields.Add(new ComponentField(f, kind));
        return fields.ToArray();
    });

    internal static FieldInfo[] ClosureFields(Type type) => ClosurePlans.GetOrAdd(type, static t =>
        t.GetFields(Instance).Where(f => !f.FieldType.IsValueType).ToArray());

    // Lambdas keep their captured variables in compiler-made classes.
    internal static bool IsClosure(Type type) => Closures.GetOrAdd(type, static t =>
        t.IsClass && t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), inherit: false));

    // Fields that hold an element or a component, through the whole class chain.
    internal static FieldInfo[] SceneFields(Type type) => ScenePlans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            foreach (var f in c.GetFields(Instance))
                if (IsSceneType(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    });

    // Collections whose items may be elements or components (by their item type).
    internal static bool HoldsSceneItems(Type type) => SceneCollections.GetOrAdd(type, static t =>
    {
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))
                return MayHoldScene(i.GetGenericArguments()[0]);
        return true; // untyped: look at the items
    });

    private static FieldKind? KindOf(Type type)
    {
        if (typeof(ICopyableEvent).IsAssignableFrom(type)) return FieldKind.Event;
        if (typeof(Delegate).IsAssignableFrom(type)) return FieldKind.Delegate;
        if (MayHoldScene(type)) return FieldKind.Reference;
        if (type.IsArray && type.GetArrayRank() == 1 && MayHoldScene(type.GetElementType()!)) return FieldKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && MayHoldScene(type.GetGenericArguments()[0]))
            return FieldKind.List;
        return null;
    }

    private static bool IsSceneType(Type type) => typeof(Element).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);

    private static bool MayHoldScene(Type type) => IsSceneType(type) || type.IsInterface || type == typeof(object);
}

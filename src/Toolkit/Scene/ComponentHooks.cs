/*
 * Tells by reflection whether a component type overrides a hook, by checking that the method found
 * on it is declared by a type other than Component, which caches both answers per type.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tallora.Toolkit.Scene;

/// <summary>Which of a component's hooks its type overrides, read once per type.</summary>
internal static class ComponentHooks
{
    private const DynamicallyAccessedMemberTypes Members = Component.ReflectedMembers;

    public static bool HasHooks([DynamicallyAccessedMembers(Members)] Type t) =>
        Overrides(t, nameof(Component.OnShown), Type.EmptyTypes) || Overrides(t, nameof(Component.OnHidden), Type.EmptyTypes);

    public static bool Updates([DynamicallyAccessedMembers(Members)] Type t) => Overrides(t, nameof(Component.Update), [typeof(float)]);

    /// <summary>
    /// The parameter types select the exact overload, so a subclass's extra Update() without
    /// arguments does not count, while an override inherited from an intermediate base class does.
    /// </summary>
    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type t, string name, Type[] parameters) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters)!
            .DeclaringType != typeof(Component);
}

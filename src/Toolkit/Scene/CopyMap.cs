using System.Reflection;

namespace Tallora.Toolkit.Scene;

/// <summary>
/// The pairing of a template's elements and components with their copies. A reference into the
/// template's subtree maps to the copy; anything else maps to itself.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _copies[original] = copy;

    /// <summary>The copy of <paramref name="original"/>, or <paramref name="original"/> itself when it lies outside the template.</summary>
    public T Remap<T>(T original) where T : class =>
        _copies.TryGetValue(original, out var copy) ? (T)copy : original;

    internal TDelegate RemapListener<TDelegate>(TDelegate listener) where TDelegate : Delegate
    {
        // Only listeners bound to a single component method can follow the copy; closures keep their target.
        if (listener.Target == null || !_copies.TryGetValue(listener.Target, out var newTarget)
            || listener.GetInvocationList().Length != 1)
            return listener;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), newTarget, (MethodInfo)listener.Method);
    }
}

namespace Tallora.Toolkit.Scene;

/// <summary>
/// The pairing of a template's elements and components with their copies. A reference into the
/// template's subtree maps to the copy; anything else maps to itself.
/// </summary>
public sealed partial class CopyMap
{
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    internal CopyMap(int capacity = 0)
    {
        if (capacity > 0) _copies.EnsureCapacity(capacity);
    }

    internal void Add(object original, object copy) => _copies[original] = copy;

    /// <summary>The copy of <paramref name="original"/>, or <paramref name="original"/> itself when it lies outside the template.</summary>
    public T Remap<T>(T original) where T : class =>
        _copies.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>Whether <paramref name="original"/> is one of the template's elements or components.</summary>
    public bool IsInTemplate(object original) => original is Element or Component && _copies.ContainsKey(original);

    /// <summary>
    /// A copy of <paramref name="list"/> with every item remapped, for a component's own lists in
    /// <see cref="Component.OnCopied"/>. (Lists of elements and components held in fields are copied
    /// this way already.)
    /// </summary>
    public List<T> RemapAll<T>(IEnumerable<T> list) where T : class
    {
        var copy = list is ICollection<T> c ? new List<T>(c.Count) : new List<T>();
        foreach (var item in list) copy.Add(item == null ? item! : Remap(item));
        return copy;
    }
}

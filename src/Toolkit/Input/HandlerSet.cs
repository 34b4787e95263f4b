using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

/// <summary>The active components of one element that handle a pointer event of type <typeparamref name="T"/>; enumerating it allocates nothing.</summary>
internal readonly struct HandlerSet<T>(IReadOnlyList<Component>? components) where T : class
{
    public Enumerator GetEnumerator() => new(components);

    public struct Enumerator(IReadOnlyList<Component>? components)
    {
        private int _index = -1;

        public T Current { get; private set; } = null!;

        public bool MoveNext()
        {
            if (components == null) return false;
            while (++_index < components.Count)
                if (components[_index] is T handler && components[_index].IsActive)
                {
                    Current = handler;
                    return true;
                }
            return false;
        }
    }
}

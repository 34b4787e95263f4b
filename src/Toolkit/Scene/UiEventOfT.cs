namespace Tallora.Toolkit.Scene;

/// <summary>A notification carrying one value (a field's text, a slider's value).</summary>
/// <typeparam name="T">The type of the value passed to the listeners.</typeparam>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    private protected override UiEventBase<Action<T>> CreateEmpty() => new UiEvent<T>();

    /// <summary>Calls every listener with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        foreach (var listener in Snapshot()) listener(value);
    }
}

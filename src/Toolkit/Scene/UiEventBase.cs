namespace Tallora.Toolkit.Scene;

/// <summary>The listener list shared by <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>.</summary>
/// <typeparam name="TDelegate">The listener delegate type.</typeparam>
public abstract class UiEventBase<TDelegate> : ICopyableEvent where TDelegate : Delegate
{
    private List<TDelegate> _listeners = new();
    private TDelegate[] _snapshot = [];
    private bool _dirty;

    /// <summary>The number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(TDelegate listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes a listener added before.</summary>
    public void RemoveListener(TDelegate listener)
    {
        _dirty |= _listeners.Remove(listener);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    // A listener may add or remove listeners while being called; it sees the old list this time.
    private protected TDelegate[] Snapshot()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }

    // A template copy's event: its own list, each listener pointed at the copy.
    object ICopyableEvent.CopyFor(CopyMap map)
    {
        var copy = CreateEmpty();
        copy._listeners = new List<TDelegate>(_listeners.Count);
        foreach (var d in _listeners) copy._listeners.Add(map.RemapListener(d));
        copy._dirty = true;
        return copy;
    }

    private protected abstract UiEventBase<TDelegate> CreateEmpty();
}

using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Screens;

/// <summary>
/// The registered screens and the one shown. Opening a screen by name builds it anew and replaces
/// the current one at once; a background load builds it ahead and switches when allowed.
/// </summary>
public sealed class ScreenManager
{
    private readonly UiRoot _root;
    private readonly Dictionary<string, ScreenDefinition> _definitions = new();
    private readonly List<ScreenLoadOperation> _loads = new();

    internal ScreenManager(UiRoot root)
    {
        _root = root;
    }

    /// <summary>The screen shown now, if any.</summary>
    public Screen? Current { get; private set; }

    /// <summary>Raised after a screen has been opened and its controllers told.</summary>
    public event Action<Screen>? Opened;

    /// <summary>The names of the registered screens.</summary>
    public IEnumerable<string> Names => _definitions.Keys;

    /// <summary>Registers a screen.</summary>
    public void Register(ScreenDefinition definition) => _definitions[definition.Name] = definition;

    /// <summary>Registers a screen built by <paramref name="build"/>.</summary>
    public void Register(string name, Func<Element> build) => Register(new ScreenDefinition(name, build));

    /// <summary>Whether a screen of that name is registered.</summary>
    public bool Exists(string name) => _definitions.ContainsKey(name);

    /// <summary>Builds the named screen and shows it in place of the current one, at once.</summary>
    public Screen Open(string name) => Show(Build(name));

    /// <summary>Whether a background load is under way (it advances once per frame).</summary>
    public bool IsLoading => _loads.Count > 0;

    /// <summary>
    /// Starts loading the named screen in the background. The returned operation reports progress;
    /// the switch waits until <see cref="ScreenLoadOperation.AllowSwitch"/> is set.
    /// </summary>
    public ScreenLoadOperation LoadInBackground(string name)
    {
        var definition = Definition(name);
        var load = new ScreenLoadOperation(name) { Origin = Current };
        _loads.Add(load);
        if (definition.Prepare == null)
        {
            load.Prepared = true;
        }
        else
        {
            var progress = new Progress(load);
            definition.Prepare(progress).ContinueWith(t =>
            {
                if (t.Exception != null) load.Error = t.Exception.GetBaseException();
                load.Prepared = true;
            }, TaskScheduler.Default);
        }
        return load;
    }

    // Runs at the start of each frame's pump: first switch to screens allowed in an earlier frame,
    // then build the ones whose preparation has finished, so a screen that becomes ready shows 0.9
    // for at least one frame before it replaces the current one. A load belongs to the screen that
    // asked for it: once that screen has been replaced, the load is dropped without switching.
    internal void AdvanceLoads()
    {
        foreach (var load in _loads)
            if (load.Origin != Current)
            {
                load.IsDone = true;
                load.Built?.End(_root);
            }
        _loads.RemoveAll(l => l.IsDone);
        for (int i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (load.Built != null && load.AllowSwitch)
            {
                _loads.RemoveAt(i--);
                Show(load.Built);
                load.Progress = 1f;
                load.IsDone = true;
            }
        }
        foreach (var load in _loads)
        {
            if (load.Built != null) continue;
            if (load.Error != null)
            {
                load.IsDone = true;
                _root.ReportError(load.Error);
                continue;
            }
            load.Progress = 0.9f * Math.Clamp(Volatile.Read(ref load.PrepareProgress), 0f, 1f);
            if (!Volatile.Read(ref load.Prepared)) continue;
            try
            {
                load.Built = Build(load.ScreenName);
                load.Progress = 0.9f;
            }
            catch (Exception e)
            {
                load.Error = e;
            }
        }
        _loads.RemoveAll(l => l.IsDone);
    }

    private ScreenDefinition Definition(string name) =>
        _definitions.TryGetValue(name, out var d)
            ? d
            : throw new InvalidOperationException($"There is no screen named '{name}'.");

    private Screen Build(string name)
    {
        var definition = Definition(name);
        var root = definition.Build();
        root.Name = name;
        return new Screen(name, root);
    }

    // The old screen is hidden and its lifetime ends before the new one is told it opened; the new
    // one's shown hooks run after its controllers' OnScreenOpen, so they find them set up.
    private Screen Show(Screen screen)
    {
        // Controllers start exchanges when their screen opens; the awaits in them must come back on
        // the UI thread even when the screen is opened outside a frame (at start-up, by a script).
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_root.Scheduler.Context);
        try
        {
            return ShowInContext(screen);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private Screen ShowInContext(Screen screen)
    {
        var old = Current;
        if (old != null)
        {
            old.Root.AttachAsTop(null, null);
            _root.OnSubtreeDetached(old.Root);
            old.Root.UpdateShown(false, _root);
            old.End(_root);
        }
        Current = screen;
        screen.Root.AttachAsTop(_root, screen);
        // A screen lays out at the window's size, whatever it was built at.
        screen.Root.Size = _root.Size;
        _root.OnSubtreeAttached(screen.Root);
        _root.Input.OnScreenChanged();
        _root.ArrangeLayouts();
        // A screen may be opened outside a frame (at start-up, by a script); the exchanges its
        // controllers start here must still resume on the UI thread, as they do within a frame.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_root.Scheduler.Context);
        try
        {
            if (!TellControllers(screen)) return screen;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        Opened?.Invoke(screen);
        return screen;
    }

    // False when a controller opened another screen meanwhile (a redirect): the rest of this one is then moot.
    private bool TellControllers(Screen screen)
    {
        foreach (var element in screen.Root.SelfAndDescendants())
            foreach (var component in element.Components)
            {
                if (Current != screen) return false;
                try { component.OnScreenOpen(); }
                catch (Exception e) { _root.ReportError(e); }
            }
        if (Current != screen) return false;
        screen.Root.UpdateShown(true, _root);
        return Current == screen;
    }

    private sealed class Progress(ScreenLoadOperation load) : IProgress<float>
    {
        public void Report(float value) => Volatile.Write(ref load.PrepareProgress, value);
    }
}

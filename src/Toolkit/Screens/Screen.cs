using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Screens;

/// <summary>A named screen: the root of one scene tree.</summary>
public sealed class Screen
{
    internal Screen(string name, Element root)
    {
        Name = name;
        Root = root;
    }

    /// <summary>The screen's name, by which it is opened.</summary>
    public string Name { get; }

    /// <summary>The top element of the screen's tree; paths start below it.</summary>
    public Element Root { get; }

    /// <summary>The element at a "/"-joined path below the root, or null.</summary>
    public Element? Find(string path) => Root.Find(path);

    private readonly CancellationTokenSource _lifetime = new();

    /// <summary>Cancelled when the screen is replaced (or, loaded in the background, dropped unshown).</summary>
    public CancellationToken Lifetime => _lifetime.Token;

    /// <summary>Whether the screen has been replaced.</summary>
    public bool HasEnded => _lifetime.IsCancellationRequested;

    internal void End(UiRoot root)
    {
        if (_lifetime.IsCancellationRequested) return;
        // Work registered on the token runs now, on the UI thread; a failure in it is reported, not thrown.
        try { _lifetime.Cancel(); }
        catch (AggregateException e) { foreach (var inner in e.InnerExceptions) root.ReportError(inner); }
    }
}

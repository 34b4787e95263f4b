using System.Diagnostics;
using System.Numerics;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Driving;

/// <summary>
/// Drives a host the way a user would, for tests and the script driver: steps frames, clicks elements
/// by path, types, presses keys and reads what elements show. Input goes in through the host's
/// injected input, so it takes the same path as the user's.
/// </summary>
public sealed class UiDriver(IUiHost host)
{
    // How often a wait looks at its condition while the host sleeps.
    private static readonly TimeSpan RecheckInterval = TimeSpan.FromMilliseconds(20);

    /// <summary>The host driven.</summary>
    public IUiHost Host { get; } = host;

    /// <summary>The toolkit root.</summary>
    public UiRoot Root => Host.Root;

    /// <summary>The name of the screen shown, or null.</summary>
    public string? ScreenName => Root.Screens.Current?.Name;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }

    /// <summary>Runs frames until queued input has been applied.</summary>
    public void Flush()
    {
        while (Host.Injected.HasPending) Host.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.RunFrame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="timeout"/> of wall-clock
    /// time has passed (for waits on the network); returns whether it held.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout || Host.QuitRequested) return condition();
            Host.RunFrame();
            if (condition()) return true;
            // Between frames the host sleeps until something is due, rather than spinning through frames;
            // the condition may also come true without waking it (a line logged by another thread), so
            // it is looked at again after a short while in any case.
            var left = timeout - clock.Elapsed;
            if (left > TimeSpan.Zero) Host.WaitForWork(left < RecheckInterval ? left : RecheckInterval);
        }
        return true;
    }

    /// <summary>The element at a "/"-joined path in the current screen (or among the kept elements).</summary>
    /// <exception cref="ElementNotFoundException">No element is there; the message names what exists.</exception>
    public Element Find(string path)
    {
        var screen = Root.Screens.Current ?? throw new ElementNotFoundException("No screen is shown.");
        return screen.Root.Find(path)
            ?? Root.Persistent.Find(path)
            ?? throw new ElementNotFoundException(DescribeMiss(screen.Root, path));
    }

    /// <summary>Whether an element exists at the path.</summary>
    public bool Exists(string path)
    {
        var screen = Root.Screens.Current;
        return screen != null && (screen.Root.Find(path) ?? Root.Persistent.Find(path)) != null;
    }

    /// <summary>Presses and releases the pointer at the centre of the element's rectangle.</summary>
    public void Click(string path) => ClickAt(CenterOf(Find(path)));

    /// <summary>Presses and releases the pointer at a canvas point.</summary>
    public void ClickAt(Vector2 point)
    {
        Host.Injected.MovePointer(point);
        Host.Injected.Click(point);
        Flush();
        Step();
    }

    /// <summary>Clicks the field at <paramref name="path"/>, then types <paramref name="text"/>.</summary>
    public void Type(string path, string text)
    {
        Click(path);
        TypeText(text);
    }

    /// <summary>Types characters into whatever is selected.</summary>
    public void TypeText(string text)
    {
        Host.Injected.Type(text);
        Flush();
        Step();
    }

    /// <summary>Presses one key.</summary>
    public void Press(Key key, bool shift = false, bool control = false)
    {
        Host.Injected.PressKey(key, shift, control);
        Flush();
        Step();
    }

    /// <summary>The text the element at the path shows (null when it shows none).</summary>
    public string? TextOf(string path) => WidgetInspector.TextOf(Find(path));

    /// <summary>The centre of the element's drawn rectangle, in canvas units; the list row holding it is scrolled into view first.</summary>
    public Vector2 CenterOf(Element element)
    {
        // Layouts settle first, and every list on the way up scrolls the element (in a row, or in one
        // tall content) into view, so a button in a row added this frame is where the user would find it.
        Root.ArrangeLayouts();
        for (Element? e = element; e?.Parent is { } parent; e = e.Parent)
        {
            if (parent.Get<Widgets.ListContainer>() is { } list) list.ScrollIntoView(element);
            else if (parent.Get<Widgets.VirtualList>() is { } rows && rows.IndexOf(e) is var index and >= 0)
            {
                // Scrolling may show the row in another element: find the same place in the one that shows it now.
                var within = RelativePath(e, element);
                var shown = rows.ShowRow(index);
                element = within.Length == 0 ? shown : shown.Find(within)!;
                e = shown;
            }
        }
        return element.WorldBounds.Center;
    }

    /// <summary>
    /// Scrolls row <paramref name="index"/> (from 0) of the virtual list at <paramref name="listPath"/>
    /// into view and returns the element that shows it, so that paths below the list reach it.
    /// </summary>
    public Element ShowRow(string listPath, int index)
    {
        var list = Find(listPath).Get<Widgets.VirtualList>()
            ?? throw new ElementNotFoundException($"\"{listPath}\" is not a list whose rows come and go with scrolling.");
        if (index < 0 || index >= list.Source.Count)
            throw new ElementNotFoundException($"\"{listPath}\" has {list.Source.Count} rows; there is no row {index}.");
        var row = list.ShowRow(index);
        Step();
        return row;
    }

    private static string RelativePath(Element ancestor, Element e)
    {
        var names = new List<string>();
        for (; e != ancestor; e = e.Parent!) names.Add(e.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string DescribeMiss(Element root, string path)
    {
        var e = root;
        var walked = new List<string>();
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = e.Child(part);
            if (next == null)
            {
                var names = e.Children.Where(c => !c.IsDestroyed).Select(c => "\"" + c.Name + "\"").ToList();
                string where = walked.Count == 0 ? "the screen \"" + root.Name + "\"" : "\"" + string.Join("/", walked) + "\"";
                return $"no element \"{part}\" in {where}; its children are: " +
                    (names.Count == 0 ? "(none)" : string.Join(", ", names));
            }
            walked.Add(part);
            e = next;
        }
        return $"no element at \"{path}\"";
    }
}

using System.Numerics;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Shell;

// Every screen, and every window it can show over itself, walked by the keyboard alone: Tab goes
// round every enabled control in view (buttons, fields, switches, sliders, the controls of the list
// rows shown) and comes back to where it started, and Shift+Tab walks the same round backwards. A
// control a click reaches but Tab does not is one a merchant without a mouse cannot use. On "Login"
// Tab goes round the shown group's fields only, and Down and Up walk every control instead, so there
// those are walked. The "Login" screen's signed-in account lives for the process.
[Collection(Accounts.LoginScreenState.Name)]
public class TabWalkTests
{
    public static TheoryData<string, int, int> ScreensAtSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in ScreenSweep.Names)
            foreach (var (w, h) in new[] { (1280, 800), (800, 600), (1920, 1080) })
                data.Add(screen, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAtSizes))]
    public void Tab_reaches_every_enabled_control_in_view_and_Shift_Tab_walks_back(string screen, int width, int height)
    {
        using var app = new AppHarness();
        ScreenSweep.OpenSettled(app, screen, new Vector2(width, height));
        var root = app.Host.Root;
        var current = root.Screens.Current!.Root;
        var problems = new List<string>();
        var walk = root.Screens.Current!.Name == ScreenNames.Login ? (Key.Down, Key.Up, false) : (Key.Tab, Key.Tab, true);
        Walk(app, "", problems, walk);

        // Each window the screen (or the kept layer) holds hidden, shown in turn over it.
        var windows = new[] { current, root.Persistent }.SelectMany(t => t.SelfAndDescendants())
            .Where(e => e.Modal && !e.Active && e.Parent is { IsShown: true }).ToList();
        foreach (var window in windows)
        {
            window.Active = true;
            for (int i = 0; i < 3; i++) app.Host.RunFrame();
            Walk(app, window.Path + ": ", problems, (Key.Tab, Key.Tab, true));
            window.Active = false;
            app.Host.RunFrame();
        }
        Assert.True(problems.Count == 0, $"{root.Screens.Current!.Name} (opened as {screen}) at {width}×{height}:\n" + string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    public async Task On_the_product_screen_Tab_reaches_the_controls_of_every_row_shown(int width, int height)
    {
        await using var s = await Catalogue.ProductScreenSession.StartAsync("#Tea|1|2|3|Coffee|9|15|4|Cocoa|7|3|5|Gift box|25|8|6|");
        s.App.Host.Resize(new Vector2(width, height));
        s.OpenAndLoad();
        Assert.Equal(4, s.NamesInView().Count);
        // In a narrow window the list's card lies under the entry card: the body is scrolled down to it first.
        s.App.Driver.CenterOf(s.App.Driver.Find("Catalogue/Rows"));
        // The rows' own controls are among those the walk must reach.
        var rows = Controls(s.App.Host.Root, s.App.Host.Root.Screens.Current!.Root).Count(c => c.Control.Path.StartsWith("Catalogue/Rows/", StringComparison.Ordinal));
        Assert.True(rows >= 4 * 4, $"only {rows} row controls were found");
        var problems = new List<string>();
        Walk(s.App, "", problems, (Key.Tab, Key.Tab, true));
        Assert.True(problems.Count == 0, $"Products with four rows at {width}×{height}:\n" + string.Join("\n", problems.Distinct()));
    }

    private static void Walk(AppHarness app, string prefix, List<string> problems, (Key On, Key Back, bool BackShifted) keys)
    {
        var root = app.Host.Root;
        var tree = root.TopmostModal() ?? root.Screens.Current!.Root;
        var controls = Controls(root, tree);
        if (controls.Count == 0) return;

        // Forwards from wherever the focus is, until it comes round again.
        var forward = new List<ISelectable>();
        bool round = false;
        int bound = 4 * controls.Count + 20;
        for (int i = 0; i < bound; i++)
        {
            app.Driver.Press(keys.On);
            var at = root.Input.Selected;
            if (at == null) { problems.Add($"{prefix}{keys.On} left nothing focused after {Name(forward.LastOrDefault())}"); return; }
            if (forward.Count > 0 && ReferenceEquals(at, forward[0])) { round = true; break; }
            if (forward.Contains(at)) { problems.Add($"{prefix}{keys.On} came back to {Name(at)} before it came round"); break; }
            forward.Add(at);
        }
        if (!round) problems.Add($"{prefix}{keys.On} did not come round to {Name(forward.FirstOrDefault())} within {bound} presses");
        var reached = forward.OfType<Component>().Select(c => c.Element).ToHashSet();
        foreach (var (control, seen) in controls)
            if (!Reached(control, reached))
                problems.Add($"{prefix}{control.Path} ({string.Join(", ", control.Components.Select(c => c.GetType().Name))}, at {seen}) is not reached by {keys.On}");

        if (!round) return;

        // Backwards from the first: the same round, the other way (to the last, and down to the first again).
        var backward = new List<ISelectable>();
        for (int i = 0; i < forward.Count; i++)
        {
            app.Driver.Press(keys.Back, shift: keys.BackShifted);
            if (root.Input.Selected is { } at) backward.Add(at);
        }
        var expected = forward.Skip(1).Reverse().Append(forward[0]).ToList();
        if (!backward.SequenceEqual(expected))
            problems.Add($"{prefix}{(keys.BackShifted ? "Shift+" : "")}{keys.Back} walks {string.Join(" < ", backward.Select(Name))}, not back through {string.Join(" < ", expected.Select(Name))}");
    }

    // Reached itself, or inside a control Tab reached that answers for it (a calendar's day cells).
    private static bool Reached(Element control, HashSet<Element> reached)
    {
        for (var e = control; e != null; e = e.Parent)
            if (reached.Contains(e)) return true;
        return false;
    }

    private static string Name(ISelectable? s) => (s as Component)?.Element.Path ?? "nothing";

    // Every enabled control shown in the window (and in view in its list) that a click or the focus reaches.
    private static List<(Element Control, RectF Seen)> Controls(Toolkit.UiRoot root, Element tree)
    {
        var found = new List<(Element, RectF)>();
        var window = new RectF(0, 0, root.Size.X, root.Size.Y);
        void Visit(Element e, RectF clip)
        {
            if (!e.IsShown || e.Opacity <= 0) return;
            if (e.Components.Any(IsEnabledControl))
            {
                var seen = e.WorldBounds.Intersect(clip);
                if (seen.Width > 2 && seen.Height > 2) found.Add((e, seen));
            }
            var children = e.Children;
            int first = 0, end = children.Count;
            if (e.Get<IChildPresenter>() is { } presenter)
            {
                presenter.GetVisibleChildren(out first, out end);
                if (presenter.ClipsChildren) clip = clip.Intersect(e.WorldBounds);
            }
            for (int i = first; i < Math.Min(end, children.Count); i++)
                if (!children[i].Modal) Visit(children[i], clip);
        }
        Visit(tree, window);
        return found;
    }

    private static bool IsEnabledControl(Component c) => c.IsActive && c switch
    {
        IScrollable => false,
        ISelectable s => s.CanSelect,
        IPointerClickHandler => c.IsPointerTarget,
        _ => false,
    };
}

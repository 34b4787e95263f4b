using Tallora.Merchant.Tests.Support;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Shell;

// Opens "Login" and the roster's screens too, whose signed-in account lives for the process.
[Collection(Accounts.LoginScreenState.Name)]
public class LabelBoundsTests
{
    private const float Slack = 0.5f;
    private static readonly RectF Window = new(0, 0, 1280, 800);

    // Two hundred characters without a blank, different for every label.
    private static string LongText(int n) =>
        ("L" + n.ToString("D4") + string.Concat(Enumerable.Repeat("Wmgqy0123456789ABCDEFĞÜŞİÖÇ", 8)))[..200];

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    public static TheoryData<string> Screens()
    {
        using var app = new AppHarness();
        return new TheoryData<string>(app.Host.Root.Screens.Names.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_keeps_a_long_text_inside_its_rectangle_and_the_window(string screen)
    {
        using var app = new AppHarness();
        app.Open(screen);
        // Notices over the screen, so that their cards are walked as well.
        app.Services.Notices.Failed("Upload failed");
        app.Services.Notices.Succeeded("Saved");
        app.Driver.Step(2);
        var ui = app.Host.Root;
        // The screen, and what lies over every screen (kept elements, the overlay).
        Element[] roots = [ui.Screens.Current!.Root, ui.Persistent, ui.Overlay];
        var failures = new List<string>();
        int checkedTexts = Check(app, roots, failures, "");
        // The screen's own labels were given the long text and drew it.
        Assert.True(checkedTexts > 0, "no label drew anything");

        // Every part hidden now (a window, a panel, a row template, a notice) is shown in turn, alone.
        foreach (var hidden in roots.SelectMany(OutermostHidden).ToList())
        {
            if (hidden.IsDestroyed || hidden.Parent is not { IsActiveInHierarchy: true }) continue;
            hidden.Active = true;
            app.Driver.Step();
            Check(app, roots, failures, " (with " + PathOf(hidden) + " shown)");
            hidden.Active = false;
            app.Driver.Step();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Distinct()));
    }

    // Returns how many lines of the labels' texts were checked.
    private static int Check(AppHarness app, Element[] roots, List<string> failures, string where)
    {
        var labels = roots.SelectMany(r => r.SelfAndDescendants()).Where(e => e.IsActiveInHierarchy)
            .SelectMany(e => e.Components.OfType<Label>()).ToList();
        for (int i = 0; i < labels.Count; i++) labels[i].Text = LongText(i);
        app.Driver.Step();

        var renderer = new BoundsCheckingRenderer();
        app.Host.Root.Draw(renderer);
        // A label's lines are drawn from its own text; its ellipsis right after them.
        var owners = labels.ToLookup(l => l.Text, ReferenceEqualityComparer.Instance);
        Label[] last = [];
        int count = 0;
        foreach (var text in renderer.Texts)
        {
            var candidates = owners[text.Whole].ToArray();
            if (candidates.Length > 0) last = candidates;
            else if (text.Whole != Label.Ellipsis) continue;
            var visible = text.Visible;
            if (visible.Width <= 0 || visible.Height <= 0) continue;
            count++;
            if (!last.Any(l => Inside(visible, l.Element.WorldBounds) && Inside(l.Element.WorldBounds, CardOf(l.Element))))
                failures.Add($"{PathOf(last[0].Element)}{where}: \"{text.Shown}\" at {visible} leaves {last[0].Element.WorldBounds} or its card {CardOf(last[0].Element)}");
            else if (!Inside(visible, Window))
                failures.Add($"{PathOf(last[0].Element)}{where}: \"{text.Shown}\" at {visible} leaves the window");
        }
        return count;
    }

    // The nearest panel around a label: its card, window or bar.
    private static RectF CardOf(Element element)
    {
        for (var e = element.Parent; e != null; e = e.Parent)
            if (e.Get<Panel>() != null) return e.WorldBounds;
        return Window;
    }

    private static IEnumerable<Element> OutermostHidden(Element element)
    {
        foreach (var child in element.Children)
        {
            if (child.IsDestroyed) continue;
            if (!child.Active) yield return child;
            else foreach (var hidden in OutermostHidden(child)) yield return hidden;
        }
    }

    private static string PathOf(Element element)
    {
        var names = new List<string>();
        for (var e = element; e.Parent != null; e = e.Parent) names.Add(e.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

/*
 * Opens each swept screen in an AppHarness at five window sizes and gathers layout faults as text.
 * The test runs Check on the current screen together with the persistent layer, then on each
 * hidden modal window after activating it. Check goes through the trees with Walk, which decides
 * what counts as shown, and measures with IsControl, WorldScale, Box and Overlap. Faults collect
 * in one list that is asserted at the end, so a single run reports them all.
 */
using System.Numerics;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Shell;

// Every screen, and every window it can show over itself, at the window sizes merchants use: nothing
// to act on is outside the window, laid-out parts do not overlap, no text is too small to read, and
// the header and brand column span the window. The "Login" screen's signed-in account lives for the process.
[Collection(Accounts.LoginScreenState.Name)]
public class ReflowTests
{
    /// <summary>The least text size, in device pixels, at a UI scale of 100 %.</summary>
    private const float MinimumText = 11;

    /// <summary>
    /// Each entry is crossed with each screen name, so adding a size adds one test case per screen.
    /// </summary>
    private static readonly (int Width, int Height, float ContentScale)[] Sizes =
        [(800, 600, 1), (1280, 800, 1), (1920, 1080, 1), (2560, 1440, 1), (1280, 800, 2)];

    public static TheoryData<string, int, int, float> ScreensAtSizes()
    {
        var data = new TheoryData<string, int, int, float>();
        foreach (var screen in ScreenSweep.Names)
            foreach (var (w, h, scale) in Sizes)
                data.Add(screen, w, h, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAtSizes))]
    public void Every_screen_and_its_windows_fit_the_window(string screen, int width, int height, float contentScale)
    {
        using var app = new AppHarness();
        ScreenSweep.OpenSettled(app, screen, new Vector2(width, height), contentScale);
        var root = app.Host.Root;
        // The checks below compare bounds with this size, so it has to match the requested window
        // first.
        Assert.Equal(new Vector2(width, height), root.Size);
        var current = root.Screens.Current!.Root;
        var problems = new List<string>();
        Check(root.Size, root.Scale, [current, root.Persistent], "", problems);

        var header = current.Child("Header");
        // A screen without a shown header passes. The half unit of slack absorbs rounding at the
        // edges.
        if (header is { IsShown: true } && (header.WorldBounds.X > 0.5f || header.WorldBounds.Right < width - 0.5f))
            problems.Add($"the header spans {header.WorldBounds}, not the window's width");
        var brand = current.Child("Brand");
        if (brand is { IsShown: true } && (brand.WorldBounds.Y > 0.5f || brand.WorldBounds.Bottom < height - 0.5f))
            problems.Add($"the brand column spans {brand.WorldBounds}, not the window's height");

        // Each window the screen (or the kept layer) holds hidden, shown in turn over it.
        var windows = new[] { current, root.Persistent }.SelectMany(t => t.SelfAndDescendants())
            .Where(e => e.Modal && !e.Active && e.Parent is { IsShown: true }).ToList();
        // The windows were put in a list beforehand because activating one changes the very
        // condition they were selected by.
        foreach (var window in windows)
        {
            window.Active = true;
            // A window just activated needs frames to be laid out before its bounds mean anything.
            for (int i = 0; i < 3; i++) app.Host.RunFrame();
            Check(root.Size, root.Scale, [window], window.Path + ": ", problems);
            // Hidden again, with a frame to take effect, so that the next window is not measured
            // with this one still open.
            window.Active = false;
            app.Host.RunFrame();
        }
        Assert.True(problems.Count == 0, $"{screen} at {width}×{height} (content scale {contentScale}):\n" + string.Join("\n", problems.Distinct()));
    }

    private static void Check(Vector2 window, float scale, IEnumerable<Element> trees, string prefix, List<string> problems)
    {
        // The window grown by half a unit on each side: at 800 wide it runs from -0.5 to 800.5.
        var inside = new RectF(-0.5f, -0.5f, window.X + 1, window.Y + 1);
        foreach (var tree in trees)
            Walk(tree, e =>
            {
                if (IsControl(e))
                {
                    var b = e.WorldBounds;
                    if (b.X < inside.X || b.Y < inside.Y || b.Right > inside.Right || b.Bottom > inside.Bottom)
                        problems.Add($"{prefix}{e.Path} lies at {b}, outside the {window.X}×{window.Y} window");
                }
                if (e.Get<Label>() is { Text.Length: > 0 } label)
                {
                    // A label without its own size uses the theme's body size. The result is in
                    // device pixels: size 14 in an element scaled to 0.5, at UI scale 1, gives 7
                    // and is reported.
                    float size = (label.FontSize ?? Toolkit.Theming.Theme.Default.FontBody) * WorldScale(e) * scale;
                    if (size < MinimumText - 0.01f) problems.Add($"{prefix}{e.Path}'s text is {size:0.#} device pixels");
                }
                if (e.Components.OfType<LayoutGroup>().Any())
                {
                    // Children that opt out of the layout, are hidden or have no area may lie over
                    // others, so they are left out.
                    var parts = e.Children.Where(c => c.IsShown && c.Get<LayoutItem>() is not { Ignore: true } && c.Size.X > 0 && c.Size.Y > 0).ToList();
                    // Starting j after i compares each pair once and never a part with itself.
                    for (int i = 0; i < parts.Count; i++)
                        for (int j = i + 1; j < parts.Count; j++)
                            if (Overlap(Box(parts[i]), Box(parts[j])))
                                problems.Add($"{prefix}{parts[i].Path} and {parts[j].Name} overlap ({Box(parts[i])}, {Box(parts[j])})");
                }
            });
    }

    // Shown elements, not those a list presents (rows scroll in and out of its view).
    private static void Walk(Element e, Action<Element> visit)
    {
        // Returning here skips the whole subtree, as children of a hidden or fully transparent
        // element are not seen either.
        if (!e.IsShown || e.Opacity <= 0) return;
        visit(e);
        // The presenter itself has been visited by now; just its children are passed over.
        if (e.Components.OfType<IChildPresenter>().Any()) return;
        foreach (var child in e.Children) Walk(child, visit);
    }

    private static bool IsControl(Element e) => e.Components.Any(c => c is ISelectable or IPointerClickHandler);

    private static float WorldScale(Element e)
    {
        // The root of the determinant is the mean scale of both axes: 2 across and 0.5 down give
        // 1. Rotation does not change it, and the absolute value allows for mirroring.
        var m = e.WorldMatrix;
        return MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
    }

    /// <summary>
    /// Position is where the pivot lies: at X 100 with pivot 0.5 and width 40, the left edge is 80.
    /// The box is in the parent's space, so it is comparable between siblings only.
    /// </summary>
    private static RectF Box(Element e) => new(e.Position.X - e.Pivot.X * e.Size.X, e.Position.Y - e.Pivot.Y * e.Size.Y, e.Size.X, e.Size.Y);

    /// <summary>
    /// Both axes must share more than half a unit, so parts that merely touch, such as 0 to 100
    /// beside 100 to 200, do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 0.5f;
}

using System.Numerics;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Shell;

// The screens of hand-placed cards at the window sizes merchants use: side by side where the window
// holds them, one under the other where it does not, never overlapping or cut short, never stretched
// across a wide window, and a body that scrolls to what lies below it.
public class CardReflowTests
{
    private static readonly (int Width, int Height)[] Sizes = [(800, 600), (1280, 800), (1920, 1080), (2560, 1440)];

    // The cards of each screen, in the order they read; the profile's columns flow inside its card.
    private static readonly Dictionary<string, string[]> CardsOf = new()
    {
        [ScreenNames.Profile] = ["Card"],
        [ScreenNames.Identity] = ["Number", "Person"],
        [ScreenNames.Support] = ["Card"],
        [ScreenNames.Products] = ["Entry", "Catalogue"],
    };

    // The widest a text field may be: a form at a readable width, however wide the window.
    private const float ReadableField = 640;

    public static TheoryData<string, int, int> ScreensAtSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in CardsOf.Keys)
            foreach (var (w, h) in Sizes)
                data.Add(screen, w, h);
        return data;
    }

    private static AppHarness Open(string screen, int width, int height)
    {
        var app = new AppHarness();
        app.Host.Resize(new Vector2(width, height), 1);
        app.Open(screen);
        if (screen == ScreenNames.Products)
        {
            // A row, so that its name, price and stock are there to be cut short or not.
            app.Driver.Type("Entry/nameInput", "Earl Grey tea");
            app.Driver.Type("Entry/priceInput", "1234.50");
            app.Driver.Type("Entry/stockInput", "15000");
            app.Driver.Click("Entry/AddButton");
        }
        app.Driver.Step(3);
        return app;
    }

    private static ListContainer Body(AppHarness app) => app.Driver.Find("Body").Require<ListContainer>();

    [Theory]
    [MemberData(nameof(ScreensAtSizes))]
    public void No_text_is_cut_short_and_the_cards_neither_overlap_nor_leave_the_window(string screen, int width, int height)
    {
        using var app = Open(screen, width, height);
        var body = Body(app);
        var view = body.Element.WorldBounds;
        var cards = CardsOf[screen].Select(app.Driver.Find).ToArray();
        var problems = new List<string>();
        foreach (var card in cards)
        {
            var b = card.WorldBounds;
            if (b.X < -0.5f || b.Right > width + 0.5f) problems.Add($"{card.Path} at {b} leaves the {width}-wide window");
            foreach (var e in card.SelfAndDescendants().Where(e => e != card && e.IsShown && e.Size.X > 0))
            {
                if (!Within(e.WorldBounds, b)) problems.Add($"{e.Path} at {e.WorldBounds} leaves its card {b}");
                if (e.Get<TextField>() != null && e.Size.X > ReadableField) problems.Add($"{e.Path} is {e.Size.X} wide");
            }
        }
        for (int i = 0; i < cards.Length; i++)
            for (int j = i + 1; j < cards.Length; j++)
                if (Overlap(cards[i].WorldBounds, cards[j].WorldBounds)) problems.Add($"{cards[i].Name} and {cards[j].Name} overlap");
        // Siblings a card's flow places (the profile's columns) do not overlap either.
        foreach (var flowing in cards.SelectMany(c => c.SelfAndDescendants()).Where(e => e.Get<CardFlow>() != null))
        {
            var parts = flowing.Children.Where(c => c.IsShown && c.Size.X > 0 && c.Size.Y > 0).ToArray();
            for (int i = 0; i < parts.Length; i++)
                for (int j = i + 1; j < parts.Length; j++)
                    if (Overlap(parts[i].WorldBounds, parts[j].WorldBounds)) problems.Add($"{parts[i].Path} and {parts[j].Name} overlap");
        }

        // Every text, scrolled into view page by page, is drawn whole.
        for (float offset = 0; ; offset += body.ViewHeight)
        {
            body.ScrollOffset = offset;
            app.Driver.Step();
            foreach (var e in cards.SelectMany(c => c.SelfAndDescendants()))
                if (e.IsShown && e.Get<Label>() is { Text.Length: > 0, IsTruncated: true } label && Within(e.WorldBounds, view))
                    problems.Add($"{e.Path} shows \"{label.Text}\" cut short in {e.Size}");
            if (offset >= body.MaxScroll) break;
        }
        Assert.True(problems.Count == 0, $"{screen} at {width}×{height}:\n" + string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [InlineData(ScreenNames.Identity, "Number", "Person")]
    [InlineData(ScreenNames.Products, "Entry", "Catalogue")]
    [InlineData(ScreenNames.Profile, "Card/AboutColumn", "Card/StoreColumn")]
    [InlineData(ScreenNames.Profile, "Card/Actions", "Card/Hint")]
    public void Cards_side_by_side_in_a_wide_window_come_one_under_the_other_in_a_narrow_one(string screen, string first, string second)
    {
        foreach (var (width, height, sideBySide) in new[] { (1920, 1080, true), (1280, 800, true), (800, 600, false) })
        {
            using var app = Open(screen, width, height);
            Body(app).ScrollOffset = 0;
            app.Driver.Step();
            var a = app.Driver.Find(first).WorldBounds;
            var b = app.Driver.Find(second).WorldBounds;
            string seen = $"{screen} at {width}×{height}: {first} at {a}, {second} at {b}";
            if (sideBySide)
            {
                Assert.True(MathF.Abs(a.Y - b.Y) < 0.5f && b.X >= a.Right, seen);
            }
            else
            {
                Assert.True(b.Y >= a.Bottom, seen);
                // One column, centred: each lies across the middle of the window.
                Assert.True(a.X < width / 2f && a.Right > width / 2f && b.X < width / 2f && b.Right > width / 2f, seen);
            }
        }
    }

    [Theory]
    [InlineData(ScreenNames.Profile, "Card/storeNameInput")]
    [InlineData(ScreenNames.Products, "Catalogue/filterInput")]
    [InlineData(ScreenNames.Identity, "Person/DirectButton")]
    public void At_800_by_600_the_body_scrolls_to_what_lies_below_by_focus_and_wheel(string screen, string below)
    {
        using var app = Open(screen, 800, 600);
        var body = Body(app);
        body.ScrollOffset = 0;
        app.Driver.Step();
        var view = body.Element.WorldBounds;
        var target = app.Driver.Find(below);
        Assert.True(body.MaxScroll > 0, $"{screen} does not scroll at 800×600");
        Assert.False(Within(target.WorldBounds, view), $"{below} at {target.WorldBounds} is in view already");

        // Tab walks to it, and the body brings it into view.
        for (int i = 0; i < 40 && app.Host.Root.Input.FocusedElement != target; i++) app.Driver.Press(Key.Tab);
        Assert.Same(target, app.Host.Root.Input.FocusedElement);
        app.Driver.Step();
        Assert.True(Within(target.WorldBounds, view), $"{target.WorldBounds} is not within {view}");

        // The wheel over the middle of the body (over the product list, which has nothing to scroll, too)
        // scrolls it back to the top, and no further.
        app.Host.Injected.MovePointer(view.Center);
        for (int i = 0; i < 50 && body.ScrollOffset > 0; i++)
        {
            app.Host.Injected.Wheel(1);
            app.Driver.Flush();
            app.Driver.Step();
        }
        Assert.Equal(0, body.ScrollOffset);
    }

    private static bool Within(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static bool Overlap(RectF a, RectF b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 0.5f;
}

using System.Numerics;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Merchant.Widgets;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Widgets;

// The cards wrap into as many columns as the window holds, each at its own size, in a body that
// scrolls by the wheel, the scrollbar and the keyboard focus.
public class DashboardLayoutTests
{
    private static AppHarness Open(int width, int height)
    {
        var app = new AppHarness();
        app.Host.Resize(new Vector2(width, height), 1);
        app.Open(ScreenNames.Dashboard);
        app.Driver.Step(3);
        return app;
    }

    private static Element Body(AppHarness app) => app.Driver.Find("Body");

    private static ListContainer List(AppHarness app) => Body(app).Require<ListContainer>();

    private static Element[] Cards(AppHarness app) => [.. app.Driver.Find("Body/Cards").Children];

    [Theory]
    [InlineData(800, 600, 2, true)]
    [InlineData(1280, 800, 3, true)]
    [InlineData(1920, 1080, 5, false)]
    [InlineData(2560, 1440, 5, false)]
    public void Cards_wrap_into_the_columns_that_fit_at_their_own_size(int width, int height, int columns, bool scrolls)
    {
        using var app = Open(width, height);
        Assert.Equal(columns, app.Driver.Find("Body/Cards").Require<WrapGrid>().Columns);
        Assert.Equal(scrolls, List(app).MaxScroll > 0);
        var body = Body(app).WorldBounds;
        var cards = Cards(app);
        Assert.Equal(10, cards.Length);
        var problems = new List<string>();
        foreach (var card in cards)
        {
            var b = card.WorldBounds;
            if (card.Size != new Vector2(DashboardScreen.CardWidth, DashboardScreen.CardHeight)) problems.Add($"{card.Name} is {card.Size}");
            if (b.X < body.X - 0.5f || b.Right > body.Right + 0.5f) problems.Add($"{card.Name} at {b} leaves the body {body}");
            // Every text of a card stays inside it: titles, captions and figures.
            foreach (var label in card.SelfAndDescendants().Where(e => e != card && e.Get<Label>() is { Text.Length: > 0 }))
                if (!Within(label.WorldBounds, b)) problems.Add($"{label.Path} at {label.WorldBounds} leaves its card {b}");
        }
        for (int i = 0; i < cards.Length; i++)
            for (int j = i + 1; j < cards.Length; j++)
                if (Overlap(cards[i].WorldBounds, cards[j].WorldBounds)) problems.Add($"{cards[i].Name} and {cards[j].Name} overlap");
        // The columns are centred in the body.
        float left = cards.Min(c => c.WorldBounds.X) - body.X, right = body.Right - cards.Max(c => c.WorldBounds.Right);
        Assert.InRange(MathF.Abs(left - right), 0, 1.01f);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_wheel_and_the_scrollbar_scroll_the_body_and_stop_at_the_ends()
    {
        using var app = Open(800, 600);
        var list = List(app);
        var over = Body(app).WorldBounds.Center;
        app.Host.Injected.MovePointer(over);
        app.Host.Injected.Wheel(-1);
        app.Driver.Flush();
        app.Driver.Step();
        Assert.Equal(3 * 40, list.ScrollOffset, 1);
        for (int i = 0; i < 100 && list.ScrollOffset < list.MaxScroll; i++)
        {
            app.Host.Injected.Wheel(-1);
            app.Driver.Flush();
            app.Driver.Step();
        }
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
        // The last card's bottom is in view at the end.
        var last = Cards(app).MaxBy(c => c.WorldBounds.Bottom)!;
        Assert.InRange(last.WorldBounds.Bottom, 0, 600.5f);

        // The thumb, dragged from the bottom to the top, brings the first row back.
        var bar = app.Driver.Find("ScrollBar");
        var thumb = bar.Require<ScrollBar>().Thumb;
        var grip = new Vector2(bar.WorldBounds.X + thumb.Center.X, bar.WorldBounds.Y + thumb.Center.Y);
        app.Host.Injected.PointerDown(grip);
        app.Host.Injected.MovePointer(grip with { Y = grip.Y - 1000 });
        app.Host.Injected.PointerUp(grip with { Y = grip.Y - 1000 });
        app.Driver.Flush();
        app.Driver.Step();
        Assert.Equal(0, list.ScrollOffset);
    }

    [Fact]
    public void Focus_moving_to_a_control_out_of_view_scrolls_it_into_view()
    {
        using var app = Open(800, 600);
        var list = List(app);
        var body = Body(app).WorldBounds;
        var share = app.Driver.Find("Body/Cards/Highlights/ShareButton");
        Assert.False(Within(share.WorldBounds, body));
        for (int i = 0; i < 20 && app.Host.Root.Input.FocusedElement != share; i++) app.Driver.Press(Key.Tab);
        Assert.Same(share, app.Host.Root.Input.FocusedElement);
        app.Driver.Step();
        Assert.True(Within(share.WorldBounds, body), $"{share.WorldBounds} is not within {body}");

        // Back up the chain the body itself takes the focus, and its keys page and jump.
        for (int i = 0; i < 10 && app.Host.Root.Input.FocusedElement != Body(app); i++) app.Driver.Press(Key.Tab, shift: true);
        Assert.Same(Body(app), app.Host.Root.Input.FocusedElement);
        app.Driver.Press(Key.Home);
        Assert.Equal(0, list.ScrollOffset);
        app.Driver.Press(Key.PageDown);
        Assert.Equal(list.ViewHeight - 40, list.ScrollOffset, 1);
        app.Driver.Press(Key.End);
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
    }

    private static bool Within(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static bool Overlap(RectF a, RectF b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 0.5f;
}

using System.Numerics;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Shell;

// Notices over every screen at the window sizes merchants use: no card covers a control the merchant
// can act on, the cards stay in the window, the focus stays where it was, and around the cards the
// pointer reaches the screen. The "Login" screen's signed-in account lives for the process.
[Collection(Accounts.LoginScreenState.Name)]
public class NoticePlacementTests
{
    private const string Reason = "Your profile was not saved: the store server answered HTTP/1.1 500 Internal Server Error "
        + "after the upload; try again, or ask whoever runs the store server to look at its log.";

    public static TheoryData<string, int, int> ScreensAtSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in ScreenSweep.Names)
            foreach (var (w, h) in new[] { (800, 600), (1280, 800), (1920, 1080) })
                data.Add(screen, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAtSizes))]
    public void Three_notices_cover_no_control_of_any_screen_and_leave_the_focus(string screen, int width, int height)
    {
        using var app = new AppHarness();
        ScreenSweep.OpenSettled(app, screen, new Vector2(width, height));
        var root = app.Host.Root;
        var focused = root.Input.Selected;

        app.Services.Notices.Failed(Reason);
        app.Services.Notices.Succeeded("Form upload complete!");
        app.Services.Notices.Failed("The support mail could not be sent: the mail server refused the login.");
        app.Host.RunFrame();
        app.Host.RunFrame();
        Assert.Same(focused, root.Input.Selected);

        var notices = root.Persistent.Child("Notices")!;
        var cards = notices.Children.Where(c => c.IsShown).ToList();
        // All three where they find room together, else the newest alone.
        Assert.Contains(app.Driver.Find("Notices/Notice1"), cards);
        var problems = new List<string>();
        foreach (var card in cards)
        {
            var b = card.WorldBounds;
            if (b.X < 0 || b.Y < 0 || b.Right > width || b.Bottom > height) problems.Add($"{card.Path} lies at {b}, outside the window");
        }
        // Sampled over each control as drawn: where a card takes the pointer, the control is covered.
        foreach (var (control, seen) in Controls(root, notices))
            for (int i = 0; i <= 4; i++)
                for (int j = 0; j <= 4; j++)
                {
                    var p = new Vector2(seen.X + 1 + (seen.Width - 2) * i / 4, seen.Y + 1 + (seen.Height - 2) * j / 4);
                    if (root.HitTest(p) is { } hit && IsUnder(hit, notices))
                    {
                        problems.Add($"{control.Path} ({seen}) is covered by {hit.Path} at {p}");
                        i = j = 5;
                    }
                }
        Assert.True(problems.Count == 0, $"{screen} at {width}×{height}:\n" + string.Join("\n", problems));

        // Around the cards the notices take nothing: the pointer reaches whatever lies there.
        var aside = new Vector2(width / 2f, height / 2f);
        if (!cards.Any(c => c.WorldBounds.Contains(aside)))
            Assert.False(root.HitTest(aside) is { } there && IsUnder(there, notices), "the notices' area takes the pointer around its cards");
    }

    [Fact]
    public void On_the_support_screen_at_800_by_600_the_notice_leaves_Send_and_moves_back_to_the_corner_when_room_comes()
    {
        using var app = new AppHarness();
        app.Host.Resize(new Vector2(800, 600));
        app.Open(ScreenNames.Support);
        for (int i = 0; i < 30; i++) app.Host.RunFrame();
        app.Services.Notices.Failed(Reason);
        app.Host.RunFrame();
        var card = app.Driver.Find("Notices/Notice1");
        var send = app.Driver.Find("Card/SendButton").WorldBounds;
        Assert.True(card.WorldBounds.Intersect(send).Width <= 0, $"the notice at {card.WorldBounds} covers Send at {send}");

        app.Host.Resize(new Vector2(1920, 1080));
        app.Host.RunFrame();
        app.Host.RunFrame();
        send = app.Driver.Find("Card/SendButton").WorldBounds;
        Assert.True(card.WorldBounds.Intersect(send).Width <= 0, $"the notice at {card.WorldBounds} covers Send at {send}");
        // With room below the card, the notice is back in the bottom right corner.
        Assert.Equal(new Vector2(1920 - 20, 1080 - 20), new Vector2(card.WorldBounds.Right, card.WorldBounds.Bottom));
    }

    private static bool IsUnder(Element e, Element ancestor)
    {
        for (var p = e; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    // Every shown control a click or the focus reaches, with the part of it in view (rows clipped by their list).
    private static List<(Element Control, RectF Seen)> Controls(Toolkit.UiRoot root, Element notices)
    {
        var found = new List<(Element, RectF)>();
        var window = new RectF(0, 0, root.Size.X, root.Size.Y);
        void Walk(Element e, RectF clip)
        {
            if (!e.IsShown || e.Opacity <= 0 || ReferenceEquals(e, notices)) return;
            if (e.Components.Any(c => c.IsActive && c is not IScrollable && (c is ISelectable || (c is IPointerClickHandler && c.IsPointerTarget))))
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
            for (int i = first; i < Math.Min(end, children.Count); i++) Walk(children[i], clip);
        }
        Walk(root.TopmostModal() ?? root.Screens.Current!.Root, window);
        Walk(root.Persistent, window);
        return found;
    }
}

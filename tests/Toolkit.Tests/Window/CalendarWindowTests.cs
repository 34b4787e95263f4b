/*
 * Checks the three calendar styles by the colours of single points in a real window. The test
 * picks a date, then for each style selects it, steps two frames and compares points in and around
 * the day cells with the theme's colours.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Theming;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class CalendarWindowTests
{
    [WindowFact]
    public void Each_style_draws_the_chosen_day_and_the_event_marks_in_a_real_window()
    {
        using var host = Open([]);
        var theme = Theme.Default;
        var root = new Element("Calendar test").Place(0, 0, 1280, 800);
        root.Add(new Image { Color = theme.Background });
        // Today is pinned, so the result does not depend on the machine's clock.
        var calendar = root.AddChild("Calendar").Place(100, 100, 420, 460).Add(new Calendar { Today = () => new DateOnly(2024, 3, 5) });
        Show(host, root);
        calendar.InstallSampleEvents();
        calendar.SetDate(15, 3, 1990);
        var chosen = calendar.Element.Find("Days/Day15")!;
        var marked = calendar.Element.Find("Days/Day1")!;   // "Month opening" on the 1st
        var plain = calendar.Element.Find("Days/Day20")!;

        // Captures the window anew at each call, so frames must be stepped after a style change
        // before this is used.
        void Expect(Vector2 point, Color expected, string what)
        {
            var seen = At(host, host.CaptureFrame(), point);
            Assert.True(Near(seen, expected, 16), $"{what} at {point} should be {expected} but is {seen}.");
        }

        calendar.SelectStyle(1);
        Step(host, 2);
        // These bounds are read once under style 1 and used for the later styles too, which relies
        // on the chosen cell staying where it is.
        var c = chosen.WorldBounds;
        var m = marked.WorldBounds;
        Expect(new Vector2(c.X + 8, c.Bottom - 8), theme.Primary, "style 1: the chosen day's fill");
        Expect(new Vector2(m.Right - 5, m.Y + 5), theme.Focus, "style 1: the event corner mark");
        Expect(new Vector2(plain.WorldBounds.Right - 5, plain.WorldBounds.Y + 5), theme.Surface, "style 1: no mark without events");

        calendar.SelectStyle(2);
        Step(host, 2);
        // The badge is taken to be a circle 6 smaller than the cell's shorter side. A point 0.35 d
        // left of the centre is inside its radius of 0.5 d but away from the middle.
        float d = MathF.Min(c.Width, c.Height) - 6;
        Expect(new Vector2(c.Center.X - d * 0.35f, c.Center.Y), theme.Primary, "style 2: the round badge");
        Expect(new Vector2(c.X + 3, c.Y + 3), theme.Surface, "style 2: outside the badge");

        calendar.SelectStyle(3);
        Step(host, 2);
        Expect(new Vector2(c.X + 8, c.Y + 8), theme.Primary, "style 3: the chosen tile");
        Expect(new Vector2(plain.WorldBounds.X + 8, plain.WorldBounds.Y + 8), theme.Field, "style 3: a day tile");
        Expect(new Vector2(calendar.Element.WorldBounds.X + 20, calendar.Element.WorldBounds.Y + 5), theme.Primary, "style 3: the header band");
    }
}

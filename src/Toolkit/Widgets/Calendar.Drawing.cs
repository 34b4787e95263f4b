/*
 * Paints the calendar's own background: surface, header, footer rule and, in the month view,
 * weekday headings and grid lines. UiRoot draws an element's components before its children, so
 * the parts placed by LayOut appear on top of this, and DrawnToday is already set when the cells
 * are drawn.
 */
using System.Globalization;
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Widgets;

public sealed partial class Calendar
{
    /// <summary>
    /// Indexed by DayOfWeek, with Sunday at 0; the invariant culture keeps the headings the same
    /// whatever the user's language.
    /// </summary>
    private static readonly string[] WeekdayHeadings = CultureInfo.InvariantCulture.DateTimeFormat.ShortestDayNames;

    /// <summary>Whether the calendar holds the keyboard (its keyboard day is then drawn ringed).</summary>
    internal bool HasKeyboard => ReferenceEquals(Root?.Input.Selected, this);

    // Today's date as of this frame's drawing, read once for all the cells.
    internal DateOnly DrawnToday { get; private set; }

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        // A layout done here still shows in this frame, because UiRoot reads the children's
        // matrices only after this method returns.
        if (Element.Size != _laidOutSize) LayOut();
        DrawnToday = Today();
        var theme = context.Theme;
        var r = context.Renderer;
        var rect = Element.LocalRect;
        r.FillRoundedRect(rect, theme.CornerRadius, context.Fade(theme.Surface));
        FocusRing.DrawIfFocused(this, context);
        if (_style == CalendarStyle.Tiles)
        {
            // The header band: rounded at the top only, so its lower edge is squared off by a plain fill.
            r.FillRoundedRect(new RectF(0, 0, rect.Width, HeaderHeight), theme.CornerRadius, context.Fade(theme.Primary));
            r.FillRect(new RectF(0, HeaderHeight - theme.CornerRadius, rect.Width, theme.CornerRadius), context.Fade(theme.Primary));
        }
        else
        {
            r.FillRect(new RectF(Inset, HeaderHeight - 1, rect.Width - 2 * Inset, 1), context.Fade(theme.Border));
        }

        r.FillRect(new RectF(Inset, rect.Height - FooterHeight + 4, rect.Width - 2 * Inset, 1), context.Fade(theme.Border));
        // Headings and rules belong to the month grid, so the year view stops here.
        if (_yearView) return;

        var grid = GridRect;
        float cw = grid.Width / 7, size = theme.FontSmall;
        float y = HeaderHeight + (HeadingsHeight - r.LineHeight(size)) / 2 + 2;
        for (int column = 0; column < 7; column++)
        {
            // With Monday (1) as first day, column 6 gives (1 + 6) % 7 = 0, which is Sunday.
            var day = (DayOfWeek)(((int)FirstDayOfWeek + column) % 7);
            var text = WeekdayHeadings[(int)day];
            float x = grid.X + column * cw + (cw - r.MeasureWidth(text, size)) / 2;
            bool weekend = day is DayOfWeek.Saturday or DayOfWeek.Sunday;
            r.DrawText(text, 0, text.Length, new Vector2(x, y), size, context.Fade(weekend ? theme.Focus : theme.MutedText));
        }

        if (_style == CalendarStyle.Grid)
        {
            var rule = context.Fade(theme.Border);
            float ch = grid.Height / 6;
            // Seven columns need eight lines and six rows need seven, hence the inclusive bounds.
            for (int i = 0; i <= 7; i++) r.FillRect(new RectF(grid.X + i * cw, grid.Y, 1, grid.Height), rule);
            for (int i = 0; i <= 6; i++) r.FillRect(new RectF(grid.X, grid.Y + i * ch, grid.Width, 1), rule);
        }

    }
}

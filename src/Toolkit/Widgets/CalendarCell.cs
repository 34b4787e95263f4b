/*
 * Draws one day of the month grid in one of three looks and passes a click on it to the calendar.
 * The date, its flags and the event count are stored in the cell from outside. Whether the day is
 * current, today or under the keyboard is read from the owner at each draw, so moving those needs
 * no change to the cell. The base class tracks hovering and calls Pick on a click only while
 * ShowsAnything is true.
 */
using System.Globalization;
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>One day of a <see cref="Calendar"/>'s grid: draws the day in the calendar's style and picks it on a click.</summary>
public sealed class CalendarCell(Calendar owner) : CalendarPickCell(owner)
{
    /// <summary>
    /// Indexed directly by day of month, so 1 to 31 are the entries drawn and 0 only fills the gap;
    /// drawing then formats no numbers.
    /// </summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 32).Select(d => d.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The day the cell shows.</summary>
    public DateOnly Date { get; private set; }

    /// <summary>Whether the day belongs to the month shown (the others lead into it and out of it).</summary>
    public bool InShownMonth { get; private set; }

    /// <summary>Whether the cell shows a day at all (the grid may run past the first or last day there is).</summary>
    public bool HasDay { get; private set; }

    /// <summary>How many events fall on the day.</summary>
    public int EventCount { get; internal set; }

    /// <inheritdoc />
    protected override bool ShowsAnything => HasDay;

    /// <summary>
    /// Leaves EventCount as it was, so a cell given another date needs its count set as well.
    /// </summary>
    internal void Show(DateOnly date, bool hasDay, bool inShownMonth)
    {
        Date = date;
        HasDay = hasDay;
        InShownMonth = inShownMonth;
    }

    /// <inheritdoc />
    protected override void Pick() => Owner.Pick(Date);

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        if (!HasDay) return;
        var theme = context.Theme;
        var r = context.Renderer;
        var rect = Element.LocalRect;
        bool chosen = Date == Owner.CurrentDate;
        bool today = Date == Owner.DrawnToday;
        bool keyboard = Owner.HasKeyboard && Date == Owner.KeyboardDate;
        var text = InShownMonth ? theme.Text : theme.Disabled;
        var mark = theme.Focus;
        float size = theme.FontBody;
        float textY = (rect.Height - r.LineHeight(size)) / 2;

        switch (Owner.Style)
        {
            case CalendarStyle.Grid:
                {
                    var inner = Shrink(rect, 1);
                    if (chosen) r.FillRect(inner, context.Fade(theme.Primary));
                    else if (Hovered) r.FillRect(inner, context.Fade(theme.Selection));
                    // Stroked after the fill, so today keeps its frame even when it is also the
                    // chosen day.
                    if (today) r.StrokeRect(Shrink(rect, 2), 2, context.Fade(theme.Focus));
                    // Replaces the dimmed colour of a neighbouring month too, since both number
                    // and mark now lie on the primary fill.
                    if (chosen) text = mark = theme.OnPrimary;
                    if (EventCount > 0)
                    {
                        // A triangle in the top right corner.
                        Span<Vector2> corner = [new(rect.Width - 2, 2), new(rect.Width - 14, 2), new(rect.Width - 2, 14)];
                        r.FillPolygon(corner, default, null, context.Fade(mark));
                    }
                    break;
                }
            case CalendarStyle.Badges:
                {
                    // The circle's diameter comes from the shorter side: a 40 by 30 cell gives 24,
                    // placed at x 8, y 3.
                    float d = MathF.Min(rect.Width, rect.Height) - 6;
                    var badge = new RectF((rect.Width - d) / 2, (rect.Height - d) / 2, d, d);
                    if (chosen) r.FillRoundedRect(badge, d / 2, context.Fade(theme.Primary));
                    else if (Hovered) r.FillRoundedRect(badge, d / 2, context.Fade(theme.Selection));
                    if (chosen) text = mark = theme.OnPrimary;
                    if (today) r.FillRect(new RectF(rect.Width / 2 - 9, rect.Height - 7, 18, 2), context.Fade(theme.Focus));
                    if (EventCount > 0) r.FillRoundedRect(new RectF(rect.Width / 2 + d / 2 - 10, badge.Y + 4, 6, 6), 3, context.Fade(mark));
                    break;
                }
            default:
                {
                    var tile = Shrink(rect, 3);
                    if (today)
                    {
                        r.FillRoundedRect(tile, 6, context.Fade(theme.Focus));
                        // The smaller tile filled next covers all but a 2 wide rim of the focus
                        // colour, which marks today.
                        tile = Shrink(tile, 2);
                    }
                    var fill = chosen ? theme.Primary : Hovered ? theme.Selection : InShownMonth ? theme.Field : theme.Surface;
                    r.FillRoundedRect(tile, 5, context.Fade(fill));
                    if (chosen) text = mark = theme.OnPrimary;
                    // Lifts the number to make room for the dots, on days without events too, so
                    // numbers stay level along a row.
                    textY -= 4;
                    int dots = Math.Min(3, EventCount);
                    // Dots are 6 wide with gaps of 4. Three take 26, so in a 40 wide cell they
                    // start at 7, 17 and 27. With no events the loop does not run and this value
                    // goes unused.
                    float dotsX = (rect.Width - (dots * 6 + (dots - 1) * 4)) / 2;
                    for (int i = 0; i < dots; i++)
                        r.FillRoundedRect(new RectF(dotsX + i * 10, rect.Height - 13, 6, 6), 3, context.Fade(mark));
                    break;
                }
        }

        // Comes after the style's fills, which would otherwise cover the frame.
        if (keyboard) DrawKeyboardMark(context, rect);
        DrawCentred(context, rect, Numbers[Date.Day], textY, size, text);
    }
}

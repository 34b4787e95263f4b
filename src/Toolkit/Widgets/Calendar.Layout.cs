/*
 * Builds the calendar's child elements, places them and fills them for the shown month. OnAttached
 * creates the parts once, then ApplyStyle colours them and UpdateView gives the 42 cells their
 * dates, names and event counts. LayOut runs when the element's size differs from _laidOutSize,
 * checked both in UpdateView and in Draw. The cell and arrow arrays are addressed by position, so
 * their order has to match the places LayOut gives them.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Theming;

namespace Tallora.Toolkit.Widgets;

public sealed partial class Calendar
{
    /// <summary>Cells in the grid: six weeks, so that every month fits whatever day it starts on.</summary>
    public const int CellCount = 42;

    /// <summary>
    /// Indexed directly by day of the month, 1 to 31. They are built once and shared, so changing
    /// the shown month creates no new name strings.
    /// </summary>
    private static readonly string[] DayNames = Names("Day");
    private static readonly string[] BeforeNames = Names("Before");
    private static readonly string[] AfterNames = Names("After");

    /// <summary>
    /// The slots are null until OnAttached fills them, which UpdateView uses to tell whether the
    /// parts exist yet.
    /// </summary>
    private CalendarCell[] _cells = new CalendarCell[CellCount];
    private CalendarArrow[] _arrows = [];
    private Label _title = null!;
    private Label _eventsText = null!;
    private Button _todayButton = null!;
    private Element _days = null!;
    /// <summary>
    /// Starts negative, so that it differs from any ordinary element size and the first check
    /// triggers a layout.
    /// </summary>
    private Vector2 _laidOutSize = new(-1, -1);

    // Heights of the parts, top to bottom.
    private const float HeaderHeight = 52, HeadingsHeight = 28, FooterHeight = 76, Inset = 10;

    private static string[] Names(string prefix)
    {
        var names = new string[32];
        // Slot 0 stays null, since no date has day 0.
        for (int d = 1; d <= 31; d++) names[d] = prefix + d.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    /// <inheritdoc />
    protected internal override void OnAttached()
    {
        var e = Element;
        // LayOut places these by index: the first two at the left edge, the last two at the right.
        _arrows =
        [
            e.AddChild("PreviousYear").Add(new CalendarArrow(this, -12)),
            e.AddChild("PreviousMonth").Add(new CalendarArrow(this, -1)),
            e.AddChild("NextMonth").Add(new CalendarArrow(this, 1)),
            e.AddChild("NextYear").Add(new CalendarArrow(this, 12)),
        ];
        var title = e.AddChild("Title");
        _title = title.Add(new Label { Alignment = TextAlignment.Center });
        title.Add(new CalendarTitle(this));
        _days = e.AddChild("Days");
        // Every cell starts with the same name; UpdateView renames each one once its date is
        // known.
        for (int i = 0; i < CellCount; i++) _cells[i] = _days.AddChild(DayNames[1]).Add(new CalendarCell(this));
        BuildYearCells();
        _eventsText = e.AddChild("Events").Add(new Label { Wrap = true, CenterVertically = false });
        var today = e.AddChild("Today");
        _todayButton = today.Add(new Button());
        today.AddChild("Text").Add(new Label { Text = "Today", Alignment = TextAlignment.Center });
        _todayButton.OnClick.AddListener(GoToToday);
        // These two come last because they reach into the title, arrows, cells, button and events
        // label created above.
        ApplyStyle();
        UpdateView();
    }

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map)
    {
        // Single parts are remapped by the copy; the collections are made the copy's own here.
        _events = new List<CalendarEvent>(_events);
        // Remapping slot by slot keeps each part at its index, which LayOut and UpdateView rely
        // on.
        _cells = _cells.Select(map.Remap).ToArray();
        _yearCells = _yearCells.Select(map.Remap).ToArray();
        _arrows = _arrows.Select(map.Remap).ToArray();
    }

    // Lays out the parts for the element's size; runs again when the size changes.
    private void LayOut()
    {
        var size = Element.Size;
        _laidOutSize = size;
        float w = size.X, arrow = 40, y = (HeaderHeight - arrow) / 2;
        _arrows[0].Element.Place(Inset, y, arrow, arrow);
        _arrows[1].Element.Place(Inset + arrow, y, arrow, arrow);
        _arrows[2].Element.Place(w - Inset - 2 * arrow, y, arrow, arrow);
        _arrows[3].Element.Place(w - Inset - arrow, y, arrow, arrow);
        // The title fills the gap between the arrow pairs: at width 400 it starts at 90 and is 220
        // wide, ending at 310, where the third arrow begins.
        _title.Element.Place(Inset + 2 * arrow, 0, MathF.Max(0, w - 2 * Inset - 4 * arrow), HeaderHeight);
        var grid = GridRect;
        _days.Place(grid.X, grid.Y, grid.Width, grid.Height);
        float cw = grid.Width / 7, ch = grid.Height / 6;
        // The integer division i / 7 happens before the multiplication and gives the row: cell 16
        // lands in column 2, row 2.
        for (int i = 0; i < CellCount; i++) _cells[i].Element.Place(i % 7 * cw, i / 7 * ch, cw, ch);
        LayOutYears();
        float footerY = size.Y - FooterHeight;
        _todayButton.Element.Place(w - Inset - 100, footerY + 16, 100, 40);
        _todayButton.Element.Child("Text")!.Place(0, 0, 100, 40);
        // The text ends at w - 122 and the button starts at w - 110, which leaves a gap of 12.
        _eventsText.Element.Place(Inset + 4, footerY + 10, MathF.Max(0, w - 2 * Inset - 116), FooterHeight - 14);
    }

    /// <summary>
    /// The area of the day cells, also used by Draw so that headings and rules line up with them.
    /// At 400 by 500 it starts at y 84 and is 380 by 340; a size too small for the other parts
    /// gives zero, not a negative extent.
    /// </summary>
    private Geometry.RectF GridRect
    {
        get
        {
            var size = Element.Size;
            float top = HeaderHeight + HeadingsHeight + 4;
            return new Geometry.RectF(Inset, top, MathF.Max(0, size.X - 2 * Inset), MathF.Max(0, size.Y - top - FooterHeight));
        }
    }

    // Gives each cell its date and name for the shown month, the title and the events text.
    private void UpdateView()
    {
        // Does nothing before the parts exist; OnAttached calls this again once they do.
        if (_cells[0] == null) return;
        if (Element.Size != _laidOutSize) LayOut();
        var first = new DateOnly(_shownYear, _shownMonth, 1);
        // Counts the cells before the 1st. Adding 7 keeps the remainder from going negative: a
        // month starting on Sunday (0) in a Monday-first week (1) gives (0 - 1 + 7) % 7 = 6. Even
        // then 6 + 31 = 37 days fit in the 42 cells.
        int lead = ((int)first.DayOfWeek - (int)FirstDayOfWeek + 7) % 7;
        int start = first.DayNumber - lead;
        var sample = _sampleEvents ? CalendarSampleEvents.For(_shownYear, _shownMonth) : [];
        for (int i = 0; i < CellCount; i++)
        {
            var cell = _cells[i];
            int number = start + i;
            // At either end of the calendar's years the grid can reach past what DateOnly holds,
            // where FromDayNumber would throw. Such cells get MinValue as a placeholder and an
            // event count of 0.
            bool inRange = number >= DateOnly.MinValue.DayNumber && number <= DateOnly.MaxValue.DayNumber;
            var date = inRange ? DateOnly.FromDayNumber(number) : DateOnly.MinValue;
            // Counts in whole months so that year ends work: December 2023 seen from January 2024
            // is 24288 - 24289 = -1, so it takes a "Before" name.
            int offset = date.Year * 12 + date.Month - (_shownYear * 12 + _shownMonth);
            cell.Show(date, inRange, offset == 0);
            cell.Element.Name = offset == 0 ? DayNames[date.Day] : offset < 0 ? BeforeNames[date.Day] : AfterNames[date.Day];
            // Days of the shown month count from the sample list fetched once above plus the
            // calendar's own events; days of neighbouring months go through EventsOn.
            cell.EventCount = !inRange ? 0 : offset == 0 ? Count(sample, date) + Count(_events, date) : EventsOn(date).Count;
        }
        _title.Text = CultureInfo.InvariantCulture.DateTimeFormat.GetMonthName(_shownMonth) + " "
            + _shownYear.ToString(CultureInfo.InvariantCulture);
        // Describes the current day, which need not lie in the shown month.
        _eventsText.Text = DescribeEvents(EventsOn(_current));
        UpdateYears();
    }

    private static int Count(IReadOnlyList<CalendarEvent> events, DateOnly date)
    {
        int n = 0;
        foreach (var e in events)
            if (e.Date == date) n++;
        return n;
    }

    private static string DescribeEvents(IReadOnlyList<CalendarEvent> events)
    {
        if (events.Count == 0) return "No events on this day.";
        var text = new StringBuilder();
        foreach (var e in events)
        {
            // Puts line breaks only between entries, so the text neither starts nor ends with one.
            if (text.Length > 0) text.Append('\n');
            text.Append(e.Name).Append(": ").Append(e.Description);
        }
        return text.ToString();
    }

    /// <inheritdoc />
    protected internal override void OnShown() => ApplyStyle();

    // The parts take the style's colours, from the theme of the root shown on (the default one before).
    private void ApplyStyle()
    {
        // OnAttached assigns the button after the title, arrows and events label, so a non-null
        // button means those exist too.
        if (_todayButton == null) return;
        var theme = Root?.Theme ?? Theme.Default;
        bool band = _style == CalendarStyle.Tiles;
        _title.Color = band ? theme.OnPrimary : theme.Text;
        _title.FontSize = theme.FontBody;
        foreach (var a in _arrows) a.OnBand = band;
        _todayButton.Normal = _style == CalendarStyle.Grid ? theme.Field : theme.Primary;
        _todayButton.Hover = _style == CalendarStyle.Grid ? theme.Selection : theme.PrimaryHover;
        _todayButton.Element.Child("Text")!.Require<Label>().Color = _style == CalendarStyle.Grid ? theme.Text : theme.OnPrimary;
        _eventsText.FontSize = theme.FontSmall;
        _eventsText.Color = theme.MutedText;
    }

}

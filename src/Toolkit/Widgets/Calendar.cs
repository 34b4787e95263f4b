using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// A month calendar (date picker): a header with the month and arrows to the previous and next
/// month and year, weekday headings, a grid of six weeks of days, a "Today" button and the events
/// of the current date below. Days with events carry marks.
/// </summary>
/// <remarks>
/// The current date is the one picked: a click on a day or Enter on the keyboard day picks it
/// (<see cref="DayUpdated"/>, then <see cref="EventsDiscovered"/> when it has events); the month
/// and year arrows, PageUp and PageDown (with Shift: a year) move it by a month or a year
/// (<see cref="MonthUpdated"/>); "Today" and Home jump to today (<see cref="BackHome"/>). The arrow
/// keys move the keyboard day, which Enter picks. A click on the title shows twelve years to pick
/// from (arrows and PageUp/PageDown page through them, Escape goes back). Setting the date from code
/// (<see cref="SetDate(int, int, int)"/>) raises nothing. Each day cell is a child element named
/// "Day" + day for the days of the shown month, "Before" + day and "After" + day for the days of
/// the months either side, below the child "Days".
/// </remarks>
public sealed partial class Calendar : Component, ISelectable, IKeyHandler
{
    private List<CalendarEvent> _events = new();
    private DateOnly _current;
    private DateOnly _cursor;
    private int _shownYear, _shownMonth;
    private bool _sampleEvents;
    private CalendarStyle _style = CalendarStyle.Grid;
    private DayOfWeek _firstDayOfWeek = DayOfWeek.Monday;

    /// <summary>Creates a calendar on today's date.</summary>
    public Calendar()
    {
        _current = _cursor = DateOnly.FromDateTime(DateTime.Now);
        _shownYear = _current.Year;
        _shownMonth = _current.Month;
    }

    /// <summary>Today's date; the local clock's by default. Hosts and tests may put another clock here.</summary>
    public Func<DateOnly> Today { get; set; } = static () => DateOnly.FromDateTime(DateTime.Now);

    /// <summary>The weekday the grid's rows start on (Monday unless set otherwise).</summary>
    public DayOfWeek FirstDayOfWeek
    {
        get => _firstDayOfWeek;
        set
        {
            _firstDayOfWeek = value;
            UpdateView();
        }
    }

    /// <summary>The current date: the day picked, moved or set last.</summary>
    public DateOnly CurrentDate => _current;

    /// <summary>Day of month of the current date.</summary>
    public int Day => _current.Day;

    /// <summary>Month (1 to 12) of the current date.</summary>
    public int Month => _current.Month;

    /// <summary>Year of the current date.</summary>
    public int Year => _current.Year;

    /// <summary>The day the keyboard is on (Enter picks it); follows the current date whenever that changes.</summary>
    public DateOnly KeyboardDate => _cursor;

    /// <summary>The year and month the grid shows.</summary>
    public (int Year, int Month) ShownMonth => (_shownYear, _shownMonth);

    /// <summary>The calendar's look.</summary>
    public CalendarStyle Style
    {
        get => _style;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "No such calendar style.");
            _style = value;
            ApplyStyle();
        }
    }

    /// <summary>Raised with the current date when a day is picked.</summary>
    public UiEvent<DateOnly> DayUpdated { get; private set; } = new();

    /// <summary>Raised with the current date when it moves by a month or a year.</summary>
    public UiEvent<DateOnly> MonthUpdated { get; private set; } = new();

    /// <summary>Raised with the current date after a jump to today.</summary>
    public UiEvent<DateOnly> BackHome { get; private set; } = new();

    /// <summary>Raised, after <see cref="DayUpdated"/>, when the day picked has events.</summary>
    public UiEvent<CalendarEventsFound> EventsDiscovered { get; private set; } = new();

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <summary>Selects a look by its number: 1 <see cref="CalendarStyle.Grid"/>, 2 <see cref="CalendarStyle.Badges"/>, 3 <see cref="CalendarStyle.Tiles"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No style has that number.</exception>
    public void SelectStyle(int number) => Style = (CalendarStyle)number;

    /// <summary>Puts the calendar on today's date (from <see cref="Today"/>) and shows its month; raises nothing.</summary>
    public void Initialise() => SetDate(Today());

    /// <summary>Adds the built-in sample events (<see cref="CalendarSampleEvents"/>), a few in every month.</summary>
    public void InstallSampleEvents()
    {
        _sampleEvents = true;
        Refresh();
    }

    /// <summary>Adds an event of one's own; it shows after the sample events of its day.</summary>
    public void AddEvent(CalendarEvent calendarEvent)
    {
        ArgumentNullException.ThrowIfNull(calendarEvent);
        _events.Add(calendarEvent);
        Refresh();
    }

    /// <summary>The events on a day: the sample events (when installed), then one's own, in the order added.</summary>
    public IReadOnlyList<CalendarEvent> EventsOn(DateOnly date)
    {
        List<CalendarEvent>? found = null;
        if (_sampleEvents)
            foreach (var e in CalendarSampleEvents.For(date.Year, date.Month))
                if (e.Date == date) (found ??= new()).Add(e);
        foreach (var e in _events)
            if (e.Date == date) (found ??= new()).Add(e);
        return found ?? (IReadOnlyList<CalendarEvent>)Array.Empty<CalendarEvent>();
    }

    /// <summary>Sets the current date from its parts and refreshes; raises nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The parts do not form a date from year 1 to 9999.</exception>
    public void SetDate(int day, int month, int year) => SetDate(new DateOnly(year, month, day));

    /// <summary>Sets the current date and refreshes; raises nothing.</summary>
    public void SetDate(DateOnly date)
    {
        _current = date;
        _yearView = false;
        Refresh();
    }

    /// <summary>
    /// Shows the month of the current date again: lays out its days, updates the events shown
    /// below the grid and marks the current day (the keyboard day returns to it).
    /// </summary>
    public void Refresh()
    {
        _cursor = _current;
        _shownYear = _current.Year;
        _shownMonth = _current.Month;
        UpdateView();
    }

    /// <summary>Picks a day, as a click on it does: it becomes the current date, and its month is shown.</summary>
    public void Pick(DateOnly date)
    {
        SetDate(date);
        DayUpdated.Invoke(_current);
        var events = EventsOn(_current);
        if (events.Count > 0) EventsDiscovered.Invoke(new CalendarEventsFound(_current, events));
    }

    /// <summary>Moves the current date by whole months (a day past the month's end becomes its last day).</summary>
    public void MoveMonths(int months)
    {
        var moved = AddMonthsWithin(_current, months);
        if (moved == _current) return;
        SetDate(moved);
        MonthUpdated.Invoke(_current);
    }

    /// <summary>Jumps to today's date, as the "Today" button does.</summary>
    public void GoToToday()
    {
        SetDate(Today());
        BackHome.Invoke(_current);
    }

    /// <summary>Moves the keyboard day by a number of days; the grid follows it into another month.</summary>
    public void MoveKeyboardDay(int days)
    {
        int target = _cursor.DayNumber + days;
        if (target < DateOnly.MinValue.DayNumber || target > DateOnly.MaxValue.DayNumber) return;
        _cursor = DateOnly.FromDayNumber(target);
        if (_cursor.Year != _shownYear || _cursor.Month != _shownMonth)
        {
            _shownYear = _cursor.Year;
            _shownMonth = _cursor.Month;
            UpdateView();
        }
    }

    // Months added, held within years 1 to 9999.
    private static DateOnly AddMonthsWithin(DateOnly date, int months)
    {
        int index = date.Year * 12 + date.Month - 1 + months;
        index = Math.Clamp(index, 12, 9999 * 12 + 11);
        int year = index / 12, month = index % 12 + 1;
        return new DateOnly(year, month, Math.Min(date.Day, DateTime.DaysInMonth(year, month)));
    }

    /// <inheritdoc />
    public void OnSelect() { }

    /// <inheritdoc />
    public void OnDeselect() { }

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        e.Handled = true;
        if (_yearView)
        {
            OnYearKey(e);
            return;
        }
        switch (e.Key)
        {
            case Key.Left: MoveKeyboardDay(-1); break;
            case Key.Right: MoveKeyboardDay(1); break;
            case Key.Up: MoveKeyboardDay(-7); break;
            case Key.Down: MoveKeyboardDay(7); break;
            case Key.PageUp: MoveMonths(e.Shift ? -12 : -1); break;
            case Key.PageDown: MoveMonths(e.Shift ? 12 : 1); break;
            case Key.Home: GoToToday(); break;
            case Key.Enter or Key.KeypadEnter: Pick(_cursor); break;
            default: e.Handled = false; break;
        }
    }
}

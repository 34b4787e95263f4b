/*
 * Tests the calendar widget through its elements, its keyboard handling, its events and what it
 * draws. Build puts a calendar on a headless host with a fixed today, and returns a Fixture whose
 * Calls list logs the raised events as text in the order they come. Tests then click elements by
 * path or press keys through the driver, and compare the date, the titles and the log. Keys reach
 * the calendar once it is selected in the host's input, so the keyboard tests do that first.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class CalendarTests
{
    private static readonly DateOnly Today = new(2024, 3, 5);

    private sealed record Fixture(HeadlessHost Host, UiDriver Driver, RecordingRenderer Renderer, Calendar Calendar)
    {
        public List<string> Calls { get; } = new();

        public void Press(Key key, bool shift = false) => Driver.Press(key, shift);

        /// <summary>
        /// Runs one fresh frame and returns its texts in drawing order; clearing first keeps out
        /// the texts of earlier frames.
        /// </summary>
        public List<string> DrawnTexts()
        {
            Renderer.Clear();
            Host.RunFrame();
            return Renderer.Calls.Where(c => c.Kind == "text").Select(c => c.Text!).ToList();
        }
    }

    /// <summary>
    /// Builds the calendar in a fixed order: it is initialised, then given its sample events and
    /// its date. The listeners come last, as they write to the fixture's log, so nothing from the
    /// setup itself is logged.
    /// </summary>
    private static Fixture Build(DateOnly? date = null, bool samples = true)
    {
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        Calendar calendar = null!;
        TestScreens.Show(host, root =>
        {
            // Today is handed in as a function, so the tests don't depend on the clock.
            calendar = root.AddChild("Calendar").Place(100, 100, 420, 460).Add(new Calendar { Today = () => Today });
            root.AddChild("elsewhere").Place(900, 600, 100, 40).Add(new Button());
        });
        calendar.Initialise();
        if (samples) calendar.InstallSampleEvents();
        if (date is { } d) calendar.SetDate(d);
        var f = new Fixture(host, new UiDriver(host), renderer, calendar);
        calendar.DayUpdated.AddListener(x => f.Calls.Add("day " + x.ToString("yyyy-MM-dd")));
        calendar.MonthUpdated.AddListener(x => f.Calls.Add("month " + x.ToString("yyyy-MM-dd")));
        calendar.BackHome.AddListener(x => f.Calls.Add("home " + x.ToString("yyyy-MM-dd")));
        calendar.EventsDiscovered.AddListener(x => f.Calls.Add("events " + x.Date.ToString("yyyy-MM-dd") + " " +
            string.Join(",", x.Events.Select(e => e.Name))));
        f.Driver.Step();
        return f;
    }

    [Fact]
    public void The_grid_shows_six_weeks_from_a_Monday_with_the_days_of_the_month_named_by_day()
    {
        var f = Build(new DateOnly(1990, 3, 7));
        var names = f.Driver.Find("Calendar/Days").Children.Select(c => c.Name).ToList();

        // 1 March 1990 was a Thursday: three days of February lead into it.
        Assert.Equal(Calendar.CellCount, names.Count);
        Assert.Equal(new[] { "Before26", "Before27", "Before28", "Day1" }, names.Take(4));
        Assert.Equal(Enumerable.Range(1, 31).Select(d => "Day" + d), names.Skip(3).Take(31));
        // Three days of February and 31 of March fill 34 of the 42 cells; cells 34 to 41 are 1 to
        // 8 April.
        Assert.Equal(new[] { "After1", "After8" }, new[] { names[34], names[41] });
        Assert.Equal(new DateOnly(1990, 3, 1), f.Driver.Find("Calendar/Days/Day1").Require<CalendarCell>().Date);
        Assert.Equal("March 1990", f.Driver.TextOf("Calendar/Title"));
        Assert.Equal((1990, 3), f.Calendar.ShownMonth);
        Assert.Equal((7, 3, 1990), (f.Calendar.Day, f.Calendar.Month, f.Calendar.Year));
        Assert.Empty(f.Calls);
    }

    [Fact]
    public void Weeks_can_start_on_Sunday()
    {
        var f = Build(new DateOnly(1990, 3, 7));
        f.Calendar.FirstDayOfWeek = DayOfWeek.Sunday;
        // With Sunday first, the Thursday has four days before it, and 25 February opens the grid.
        Assert.Equal(new[] { "Before25", "Before26", "Before27", "Before28", "Day1" },
            f.Driver.Find("Calendar/Days").Children.Take(5).Select(c => c.Name));
        // Other texts may be drawn before the weekday names, so the comparison starts at the first
        // "Su".
        Assert.Equal(new[] { "Su", "Mo", "Tu", "We", "Th", "Fr", "Sa" }, f.DrawnTexts().SkipWhile(t => t != "Su").Take(7));
    }

    [Fact]
    public void A_click_on_a_day_picks_it_and_reports_its_events_after_the_day()
    {
        var f = Build(new DateOnly(1990, 3, 7));

        f.Driver.Click("Calendar/Days/Day20");
        Assert.Equal(new DateOnly(1990, 3, 20), f.Calendar.CurrentDate);
        Assert.Equal(new[] { "day 1990-03-20" }, f.Calls);
        // The 20th has no event: the log holds the day alone, without an empty events entry, and
        // the label says so.
        Assert.Equal("No events on this day.", f.Driver.TextOf("Calendar/Events"));

        f.Calls.Clear();
        f.Driver.Click("Calendar/Days/Day15");
        Assert.Equal(new[] { "day 1990-03-15", "events 1990-03-15 Stock count" }, f.Calls);
        Assert.Equal("Stock count: Count the shelves and the store room.", f.Driver.TextOf("Calendar/Events"));

        // A day of the month before shows that month.
        f.Calls.Clear();
        f.Driver.Click("Calendar/Days/Before27");
        // Picking a day is logged as a day even when the shown month changes with it; "month" is
        // kept for moves by month or year.
        Assert.Equal(new[] { "day 1990-02-27" }, f.Calls);
        Assert.Equal("February 1990", f.Driver.TextOf("Calendar/Title"));
    }

    [Fact]
    public void Arrows_move_the_keyboard_day_Enter_picks_it_and_the_grid_follows_into_the_next_month()
    {
        var f = Build(new DateOnly(1990, 3, 28));
        f.Host.Root.Input.Select(f.Calendar);
        Assert.Same(f.Calendar, f.Host.Root.Input.Selected);

        // From 28 March: right to the 29th, down a week to 5 April, left to the 4th, up to 28
        // March, down to 4 April.
        f.Press(Key.Right);
        f.Press(Key.Down);
        f.Press(Key.Left);
        f.Press(Key.Up);
        f.Press(Key.Down);
        Assert.Equal(new DateOnly(1990, 4, 4), f.Calendar.KeyboardDate);
        // The arrows move a day of their own. The picked date stays and nothing is raised until
        // Enter.
        Assert.Equal(new DateOnly(1990, 3, 28), f.Calendar.CurrentDate);
        Assert.Equal("April 1990", f.Driver.TextOf("Calendar/Title"));
        Assert.Empty(f.Calls);

        f.Press(Key.Enter);
        Assert.Equal(new DateOnly(1990, 4, 4), f.Calendar.CurrentDate);
        Assert.Equal(new[] { "day 1990-04-04" }, f.Calls);
    }

    [Fact]
    public void PageUp_and_PageDown_move_the_month_Shift_a_year_and_Home_jumps_to_today()
    {
        var f = Build(new DateOnly(2000, 1, 31));
        f.Host.Root.Input.Select(f.Calendar);

        f.Press(Key.PageDown);
        // 31 January has no match in February, so the day is cut to the last one, the 29th in the
        // leap year 2000.
        Assert.Equal(new DateOnly(2000, 2, 29), f.Calendar.CurrentDate);
        // The cut day is not remembered: going back gives 29 January, not the 31st.
        f.Press(Key.PageUp);
        f.Press(Key.PageUp, shift: true);
        f.Press(Key.PageDown, shift: true);
        f.Press(Key.PageDown, shift: true);
        f.Press(Key.Home);
        // A move by month or year logs "month" with the full new date, and a jump to today logs
        // "home" instead.
        Assert.Equal(new[]
        {
            "month 2000-02-29", "month 2000-01-29", "month 1999-01-29", "month 2000-01-29", "month 2001-01-29", "home 2024-03-05",
        }, f.Calls);
        Assert.Equal(Today, f.Calendar.CurrentDate);
        Assert.Equal("March 2024", f.Driver.TextOf("Calendar/Title"));
    }

    [Theory]
    [InlineData("PreviousYear", "month 1989-03-07")]
    [InlineData("PreviousMonth", "month 1990-02-07")]
    [InlineData("NextMonth", "month 1990-04-07")]
    [InlineData("NextYear", "month 1991-03-07")]
    [InlineData("Today", "home 2024-03-05")]
    public void The_header_arrows_and_the_Today_button_move_the_date(string control, string call)
    {
        var f = Build(new DateOnly(1990, 3, 7));
        f.Driver.Click("Calendar/" + control);
        // The whole log is compared, so a control that raised a second event would fail here too.
        Assert.Equal(new[] { call }, f.Calls);
    }

    [Fact]
    public void Setting_the_date_from_code_raises_nothing_and_an_impossible_date_is_refused()
    {
        var f = Build();
        // The arguments are day, month and year, in that order.
        f.Calendar.SetDate(5, 3, 1990);
        Assert.Equal(new DateOnly(1990, 3, 5), f.Calendar.CurrentDate);
        // April has 30 days, and the years begin at 1. A refused date must leave the old one in
        // place, which is checked below.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Calendar.SetDate(31, 4, 1990));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Calendar.SetDate(1, 1, 0));
        Assert.Equal(new DateOnly(1990, 3, 5), f.Calendar.CurrentDate);
        Assert.Empty(f.Calls);
    }

    [Fact]
    public void The_date_stays_within_the_years_there_are()
    {
        var f = Build(new DateOnly(9999, 12, 15));
        // A step past the last year is dropped as a whole: the date stays on the 15th and is not
        // moved to the nearest possible day.
        f.Driver.Click("Calendar/NextMonth");
        f.Driver.Click("Calendar/NextYear");
        Assert.Equal(new DateOnly(9999, 12, 15), f.Calendar.CurrentDate);
        Assert.Empty(f.Calls);
        // The grid runs past the last day there is; those cells show nothing and pick nothing.
        Assert.False(f.Driver.Find("Calendar/Days").Children.Last().Require<CalendarCell>().HasDay);
    }

    [Fact]
    public void A_click_on_the_title_shows_twelve_years_and_a_picked_year_moves_the_date_there()
    {
        var f = Build(new DateOnly(2000, 2, 29));
        f.Driver.Click("Calendar/Title");
        Assert.True(f.Calendar.ShowsYears);
        // Pages hold twelve years counted from year 1, so 2000 falls on the page that starts at
        // 166 * 12 + 1 = 1993.
        Assert.Equal("1993 – 2004", f.Driver.TextOf("Calendar/Title"));
        Assert.False(f.Driver.Find("Calendar/Days").Active);
        Assert.Equal(Enumerable.Range(1993, 12).Select(y => "Year" + y),
            f.Driver.Find("Calendar/Years").Children.Select(c => c.Name));

        // The arrows page through the years; the date stays until a year is picked.
        f.Driver.Click("Calendar/PreviousYear");
        // In the year view the month arrow pages as the year arrow does: two clicks go back 24
        // years, from 1993 to 1969.
        f.Driver.Click("Calendar/PreviousMonth");
        Assert.Equal("1969 – 1980", f.Driver.TextOf("Calendar/Title"));
        Assert.Empty(f.Calls);
        f.Driver.Click("Calendar/Years/Year1971");
        Assert.False(f.Calendar.ShowsYears);
        // 1971 is no leap year, so 29 February becomes the 28th.
        Assert.Equal(new DateOnly(1971, 2, 28), f.Calendar.CurrentDate);
        Assert.Equal(new[] { "month 1971-02-28" }, f.Calls);
        Assert.Equal("February 1971", f.Driver.TextOf("Calendar/Title"));
        Assert.True(f.Driver.Find("Calendar/Days").Active);

        // A second click on the title goes back to the days without a change.
        f.Driver.Click("Calendar/Title");
        f.Driver.Click("Calendar/Title");
        Assert.False(f.Calendar.ShowsYears);
        // The log still holds just the pick from before, so opening and closing the year view
        // raised nothing.
        Assert.Single(f.Calls);
    }

    [Fact]
    public void In_the_year_view_the_keyboard_moves_the_year_pages_and_Enter_picks()
    {
        var f = Build(new DateOnly(1990, 3, 7));
        f.Host.Root.Input.Select(f.Calendar);
        f.Calendar.ShowYears();
        // Left goes back one year to 1989, and up goes back a row of four to 1985.
        f.Press(Key.Left);
        f.Press(Key.Up);
        Assert.Equal(1985, f.Calendar.KeyboardYear);
        f.Press(Key.Up);
        Assert.Equal((1981, 1981), (f.Calendar.KeyboardYear, f.Calendar.YearPageStart));
        f.Press(Key.Up);
        // 1977 lies before the page that starts at 1981, so the page turns along with the keyboard
        // year.
        Assert.Equal((1977, 1969), (f.Calendar.KeyboardYear, f.Calendar.YearPageStart));
        f.Press(Key.PageUp);
        // PageUp takes twelve years off the keyboard year, 1977 to 1965, which is one whole page.
        Assert.Equal((1965, 1957), (f.Calendar.KeyboardYear, f.Calendar.YearPageStart));
        f.Press(Key.Enter);
        Assert.Equal(new DateOnly(1965, 3, 7), f.Calendar.CurrentDate);
        Assert.Equal(new[] { "month 1965-03-07" }, f.Calls);

        f.Calendar.ShowYears();
        // Escape leaves the year view without a pick.
        f.Press(Key.Escape);
        Assert.False(f.Calendar.ShowsYears);
        f.Calendar.ShowYears();
        // Home works from the year view as well: it closes the view and goes to today.
        f.Press(Key.Home);
        Assert.False(f.Calendar.ShowsYears);
        Assert.Equal("home 2024-03-05", f.Calls.Last());
    }

    [Fact]
    public void The_last_page_of_years_stops_at_9999()
    {
        var f = Build(new DateOnly(9995, 6, 1));
        f.Driver.Click("Calendar/Title");
        // 9995 falls on the page from 832 * 12 + 1 = 9985.
        Assert.Equal("9985 – 9996", f.Driver.TextOf("Calendar/Title"));
        f.Driver.Click("Calendar/NextYear");
        // The page would run to 10008; its title stops at the last possible year, and the next
        // line shows that there is no page after it.
        Assert.Equal("9997 – 9999", f.Driver.TextOf("Calendar/Title"));
        f.Calendar.MoveYearPage(1);
        Assert.Equal("9997 – 9999", f.Driver.TextOf("Calendar/Title"));
        // The cells past 9999 still exist and keep their names, but they hold no year, and a click
        // on one does nothing.
        Assert.False(f.Driver.Find("Calendar/Years/Year10000").Require<CalendarYearCell>().HasYear);
        f.Driver.Click("Calendar/Years/Year10000");
        Assert.Empty(f.Calls);
    }

    /// <summary>
    /// Takes in a leap February and both ends of the date range, the first month of year 1 and the
    /// last of 9999.
    /// </summary>
    [Theory]
    [InlineData(2024, 2)]
    [InlineData(1990, 3)]
    [InlineData(2023, 12)]
    [InlineData(1, 1)]
    [InlineData(9999, 12)]
    public void Every_month_has_a_few_sample_events_of_its_own(int year, int month)
    {
        var events = CalendarSampleEvents.For(year, month);
        Assert.InRange(events.Count, 3, 6);
        Assert.All(events, e => Assert.Equal((year, month), (e.Date.Year, e.Date.Month)));
        Assert.All(events, e => Assert.False(string.IsNullOrWhiteSpace(e.Name + e.Description)));
        // Sorting by date must leave the list as it is, so the events come in date order.
        Assert.Equal(events.OrderBy(e => e.Date), events);
    }

    [Fact]
    public void Days_with_events_carry_marks_and_own_events_come_after_the_samples()
    {
        var f = Build(new DateOnly(1990, 3, 7));
        var cells = f.Driver.Find("Calendar/Days").Children.Select(c => c.Require<CalendarCell>()).ToList();
        // Cells of the neighbouring months are left out, as they may carry events of their own
        // months. Comparing the lists also needs the sample events of March 1990 to fall on
        // different days, since a cell appears once however many events it has.
        Assert.Equal(CalendarSampleEvents.For(1990, 3).Select(e => e.Date.Day),
            cells.Where(c => c.InShownMonth && c.EventCount > 0).Select(c => c.Date.Day));

        f.Calendar.AddEvent(new CalendarEvent(new DateOnly(1990, 3, 15), "Delivery", "Tea from Rize."));
        // The cell counts the new event at once, without a change of month in between.
        Assert.Equal(2, f.Driver.Find("Calendar/Days/Day15").Require<CalendarCell>().EventCount);
        f.Driver.Click("Calendar/Days/Day15");
        Assert.Equal("events 1990-03-15 Stock count,Delivery", f.Calls.Last());
    }

    [Theory]
    [InlineData(1, CalendarStyle.Grid)]
    [InlineData(2, CalendarStyle.Badges)]
    [InlineData(3, CalendarStyle.Tiles)]
    public void Each_style_draws_the_month_its_own_way(int number, CalendarStyle style)
    {
        var f = Build(new DateOnly(1990, 3, 7));
        // Styles are picked by number from 1: Grid, Badges, Tiles.
        f.Calendar.SelectStyle(number);
        Assert.Equal(style, f.Calendar.Style);

        var texts = f.DrawnTexts();
        Assert.Contains("March 1990", texts);
        Assert.Equal(new[] { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" }, texts.SkipWhile(t => t != "Mo").Take(7));
        foreach (var day in Enumerable.Range(1, 31)) Assert.Contains(day.ToString(), texts);

        // Marks of the sample events: corner triangles in style 1, round dots in the others.
        int triangles = f.Renderer.Calls.Count(c => c.Kind == "polygon" && c.Points == 3);
        // Checks both ways: style 1 must draw triangles, and the other two must draw none.
        Assert.Equal(style == CalendarStyle.Grid, triangles > 0);
    }

    [Fact]
    public void An_unknown_style_number_is_refused()
    {
        var f = Build();
        // 4 and 0 lie just outside the range 1 to 3. After the refusal the calendar keeps the
        // style it started with.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Calendar.SelectStyle(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Calendar.SelectStyle(0));
        Assert.Equal(CalendarStyle.Grid, f.Calendar.Style);
    }

    [Fact]
    public void A_copy_from_a_template_picks_its_own_days()
    {
        var f = Build(new DateOnly(1990, 3, 7));
        // The fixture's own listeners would tie the copy to the template; a template carries none.
        foreach (var e in new Tallora.Toolkit.Scene.UiEvent<DateOnly>[] { f.Calendar.DayUpdated, f.Calendar.MonthUpdated, f.Calendar.BackHome })
            e.RemoveAllListeners();
        f.Calendar.EventsDiscovered.RemoveAllListeners();
        var copyElement = Tallora.Toolkit.Scene.Element.Copy(f.Calendar.Element, f.Calendar.Element.Parent!);
        // The new name gives the copy a path of its own for the driver, and x 600 puts it clear of
        // the template, which ends at 520, so the click can't land on the wrong one.
        copyElement.Name = "Copy";
        copyElement.Position = new System.Numerics.Vector2(600, 100);
        var copy = copyElement.Require<Calendar>();

        f.Driver.Click("Copy/Days/Day20");
        Assert.Equal(new DateOnly(1990, 3, 20), copy.CurrentDate);
        Assert.Equal(new DateOnly(1990, 3, 7), f.Calendar.CurrentDate);
        copy.AddEvent(new CalendarEvent(new DateOnly(1990, 3, 20), "Own", "Only on the copy."));
        // The events added by hand belong to one calendar, so the template must not see the
        // copy's.
        Assert.Empty(f.Calendar.EventsOn(new DateOnly(1990, 3, 20)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_shown_calendar_allocates_nothing_more_per_frame_than_an_empty_screen(int style)
    {
        // An empty screen gives the yardstick: what the host itself allocates for a frame is in
        // both numbers, and the calendar may add nothing to it.
        var empty = new HeadlessHost();
        TestScreens.Show(empty, _ => { });
        // No recording renderer here, since its own lists and records would allocate on every
        // drawing call.
        var host = new HeadlessHost();
        Calendar calendar = null!;
        TestScreens.Show(host, root => calendar = root.AddChild("Calendar").Place(100, 100, 420, 460).Add(new Calendar()));
        calendar.InstallSampleEvents();
        calendar.SelectStyle(style);
        var driver = new UiDriver(host);
        // Selected and with the pointer over a day, so that the frames measured include the
        // calendar's keyboard and hover states.
        host.Root.Input.Select(calendar);
        host.Injected.MovePointer(driver.CenterOf(driver.Find("Calendar/Days/Day12")));
        driver.Flush();

        Assert.Same(calendar, host.Root.Input.Selected);
        Assert.Equal(FrameAllocations.Over(empty, 120), FrameAllocations.Over(host, 120));
    }
}

/*
 * Works the profile screen's pop-up calendar and checks the panel's fade, the birthday label and
 * the log lines. The tests open the screen with a load that fails, so no birthday comes from the
 * server, and with today set to 23 December 2026. They act through clicks and keys, or call the
 * binding directly. A picked date goes to the label first, and the age is worked out from the
 * label on a later frame, which is why some tests step once more before reading it.
 */
using System.Globalization;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Profile;

public class CalendarBindingTests
{
    [Fact]
    public async Task The_calendar_starts_on_today_with_sample_events_in_style_3_and_its_panel_hidden()
    {
        await using var f = await ProfileFixture.StartAsync(reply: "none", status: 404);
        f.OpenAndLoad();
        Assert.Equal(new DateOnly(2026, 12, 23), f.Calendar.CurrentDate);
        Assert.Equal(CalendarStyle.Tiles, f.Calendar.Style);
        Assert.NotEmpty(f.Calendar.EventsOn(new DateOnly(2026, 12, 15)));
        Assert.Equal(0, f.App.Driver.Find("CalendarPanel").Opacity);
        Assert.False(f.App.Driver.Find("CalendarPanel/Card").Active);
    }

    [Fact]
    public async Task The_button_fades_the_panel_in_and_out_in_half_a_second_each_way()
    {
        await using var f = await ProfileFixture.StartAsync(reply: "none", status: 404);
        f.OpenAndLoad();
        var panel = f.App.Driver.Find("CalendarPanel");

        f.App.Driver.Click("Card/CalendarButton");
        Assert.True(f.Binding._on);
        Assert.Same(f.Calendar, f.App.Host.Root.Input.Selected);
        // StepUntil gives up after the stated number of frames, so these limits, 40 in and 30 out,
        // are what bounds the length of the fade.
        Assert.True(f.App.Driver.StepUntil(() => panel.Opacity >= 1, 40));
        // The wait accepts anything from 1 upwards; this rules out an opacity that overshoots.
        Assert.InRange(panel.Opacity, 1, 1);

        f.App.Driver.Click("CalendarPanel/Card/CloseButton");
        Assert.False(f.Binding._on);
        // The state flips at once, but the card stays active until the fade is over.
        Assert.True(panel.Find("Card")!.Active);
        // Still fading, the panel lets a click through to the country list under it.
        f.App.Driver.Click("Card/countryInput");
        Assert.True(f.Country.IsOpen);
        f.App.Driver.Press(Key.Escape);
        Assert.True(f.App.Driver.StepUntil(() => panel.Opacity <= 0, 30));
        // The card may be switched off one frame after the opacity reaches zero.
        f.App.Driver.Step();
        Assert.False(panel.Find("Card")!.Active);

        // putOn toggles, so two calls lead from off to on and back to off. _On sets the state, so
        // a second call leaves it on.
        f.Binding.putOn();
        f.Binding.putOn();
        Assert.False(f.Binding._on);
        f.Binding._On();
        f.Binding._On();
        Assert.True(f.Binding._on);
        Assert.Same(f.Calendar, f.App.Host.Root.Input.Selected);
        f.Binding._Off();
        Assert.Null(f.App.Host.Root.Input.Selected);
    }

    [Fact]
    public async Task A_picked_day_and_a_moved_month_set_the_birthday_label_and_are_logged_with_the_date_line()
    {
        var culture = CultureInfo.CurrentCulture;
        // Under Turkish culture the names of days would come out in Turkish. The English names and
        // slashed dates expected below show that the output does not follow the culture, which is
        // put back in the finally block.
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            await using var f = await ProfileFixture.StartAsync(reply: "none", status: 404);
            f.OpenAndLoad();
            f.App.Driver.Click("Card/CalendarButton");
            int start = f.Log.Count;

            // The steps go from 23 to 14 December, back a month to 14 November, home to 23
            // December, then to the 15th, which has a sample event.
            f.App.Driver.Click("CalendarPanel/Card/Calendar/Days/Day14");
            f.App.Driver.Press(Key.PageUp);
            f.App.Driver.Press(Key.Home);
            f.App.Driver.Click("CalendarPanel/Card/Calendar/Days/Day15");

            // The day and month changes are each followed by an age line, the return home by none.
            // The age is 0 because the picked dates lie less than a year before today.
            Assert.Equal(new[]
            {
                "Day has changed", "Year:2026 Month:12 Day:14 Day of Week:Monday",
                "อายุ: 0",
                "Month has changed", "Year:2026 Month:11 Day:14 Day of Week:Saturday",
                "อายุ: 0",
                "You have come back at home", "Year:2026 Month:12 Day:23 Day of Week:Wednesday",
                "Day has changed", "Year:2026 Month:12 Day:15 Day of Week:Tuesday",
                "You have selected a day with: 1events",
                "Event: 0 ==> Name: Stock count Description: Count the shelves and the store room.",
                "อายุ: 0",
            }, f.Log.Skip(start));
            Assert.Equal("Birth Day:15/12/2026", f.Text("Card/BD_TX"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public async Task Picking_by_keyboard_moves_the_keyboard_day_and_Enter_sets_the_label()
    {
        await using var f = await ProfileFixture.StartAsync(reply: "none", status: 404);
        f.OpenAndLoad();
        f.App.Driver.Click("Card/CalendarButton");
        // Shift with PageUp goes back a whole year and sets the label. Left and Up then move only
        // the keyboard day, by one and by seven: 23 to 22 to 15. The label waits for Enter.
        f.App.Driver.Press(Key.PageUp, shift: true);
        f.App.Driver.Press(Key.Left);
        f.App.Driver.Press(Key.Up);
        Assert.Equal("Birth Day:23/12/2025", f.Text("Card/BD_TX"));
        f.App.Driver.Press(Key.Enter);
        Assert.Equal("Birth Day:15/12/2025", f.Text("Card/BD_TX"));
        f.App.Driver.Step();
        Assert.Equal("Age:1", f.Text("Card/ageTX"));
    }

    [Fact]
    public async Task A_birthday_decades_back_takes_a_few_clicks_through_the_year_view()
    {
        await using var f = await ProfileFixture.StartAsync(reply: "none", status: 404);
        f.OpenAndLoad();
        f.App.Driver.Click("Card/CalendarButton");
        f.App.Driver.Click("CalendarPanel/Card/Calendar/Title");
        for (int i = 0; i < 3; i++) f.App.Driver.Click("CalendarPanel/Card/Calendar/PreviousYear");
        // Choosing a year keeps day and month, so 23/12/2026 becomes 23/12/1990.
        f.App.Driver.Click("CalendarPanel/Card/Calendar/Years/Year1990");
        Assert.Equal("Birth Day:23/12/1990", f.Text("Card/BD_TX"));
        f.App.Driver.Click("CalendarPanel/Card/Calendar/Days/Day5");
        Assert.Equal("Birth Day:5/12/1990", f.Text("Card/BD_TX"));
        f.App.Driver.Step();
        Assert.Equal("Age:36", f.Text("Card/ageTX"));
        Assert.Contains("Month has changed", f.Log);
    }

    [Fact]
    public async Task UpdateText_sets_the_label_from_the_calendar_and_events_are_counted_in_order()
    {
        await using var f = await ProfileFixture.StartAsync(reply: "none", status: 404);
        f.OpenAndLoad();
        // Setting the date from code leaves the label alone; UpdateText has to copy it over.
        f.Calendar.SetDate(1, 3, 1990);
        Assert.Equal("Birth Day:", f.Text("Card/BD_TX"));
        f.Binding.UpdateText();
        Assert.Equal("Birth Day:1/3/1990", f.Text("Card/BD_TX"));

        int start = f.Log.Count;
        var day = new DateOnly(1990, 3, 1);
        // Events are numbered from zero in the order given, after a line with their count.
        f.Binding.eventsDiscovered(day, [new CalendarEvent(day, "A", "first"), new CalendarEvent(day, "B", "second")]);
        Assert.Equal(new[]
        {
            "You have selected a day with: 2events",
            "Event: 0 ==> Name: A Description: first",
            "Event: 1 ==> Name: B Description: second",
        }, f.Log.Skip(start));
    }
}

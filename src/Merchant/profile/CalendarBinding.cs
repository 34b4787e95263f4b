using System.Globalization;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using Calendar = Tallora.Toolkit.Widgets.Calendar;

namespace Tallora.Merchant.Profile;

/// <summary>
/// Ties the calendar to the birthday label and fades the calendar panel (the element it sits on)
/// in and out: a picked day or a moved month becomes the birthday label's date, a jump to today
/// leaves the label alone, and each of them is written to the log with the date.
/// </summary>
public sealed class CalendarBinding(IAppLog log) : Component
{
    /// <summary>The birthday label, the same label as the form's.</summary>
    public Label _calendar = null!;
    /// <summary>The calendar bound to.</summary>
    public Calendar calendar = null!;
    /// <summary>The panel's contents, shown while the panel is not fully faded out.</summary>
    public Element content = null!;
    /// <summary>Whether the calendar panel is to be shown.</summary>
    public bool _on;

    /// <summary>The calendar's look: style 3, the tiles.</summary>
    public const int StyleNumber = 3;

    /// <summary>Seconds of a full fade in or out.</summary>
    public const float FadeSeconds = 0.5f;

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        calendar.Initialise();
        calendar.InstallSampleEvents();
        calendar.DayUpdated.AddListener(dayUpdated);
        calendar.MonthUpdated.AddListener(monthUpdated);
        calendar.EventsDiscovered.AddListener(eventsDiscovered);
        calendar.BackHome.AddListener(backHome);
        calendar.SelectStyle(StyleNumber);
        Element.Opacity = _on ? 1 : 0;
        content.Active = _on;
        content.IgnoresPointer = !_on;
    }

    /// <summary>Fades the panel towards shown or hidden, a full fade in half a second.</summary>
    protected override void Update(float deltaSeconds)
    {
        float opacity = Element.Opacity;
        if (_on && opacity < 1) opacity = MathF.Min(1, opacity + 2 * deltaSeconds);
        else if (!_on && opacity > 0) opacity = MathF.Max(0, opacity - 2 * deltaSeconds);
        Element.Opacity = opacity;
        // A panel on its way out is still drawn but takes no clicks meant for the form under it.
        content.Active = _on || opacity > 0;
        content.IgnoresPointer = !_on;
    }

    /// <summary>Shows the panel when hidden, hides it when shown.</summary>
    public void putOn()
    {
        if (_on) _Off();
        else _On();
    }

    /// <summary>Shows the panel, with the keyboard on the calendar.</summary>
    public void _On()
    {
        _on = true;
        content.Active = true;
        content.IgnoresPointer = false;
        Root?.Input.Select(calendar);
    }

    /// <summary>Hides the panel.</summary>
    public void _Off()
    {
        _on = false;
        content.IgnoresPointer = true;
        // The keyboard leaves with it, so that Enter on the fading panel picks nothing.
        if (Root is { } root && ReferenceEquals(root.Input.Selected, calendar)) root.Input.Select(null);
    }

    /// <summary>Sets the birthday label from the calendar's current date.</summary>
    public void UpdateText() => SetLabel(calendar.CurrentDate);

    /// <summary>A day was picked.</summary>
    public void dayUpdated(DateOnly date)
    {
        log.Information("Day has changed");
        log.Information(DateLine(date));
        SetLabel(date);
    }

    /// <summary>The month was moved.</summary>
    public void monthUpdated(DateOnly date)
    {
        log.Information("Month has changed");
        log.Information(DateLine(date));
        SetLabel(date);
    }

    /// <summary>The calendar jumped to today; the birthday label stays as it was.</summary>
    public void backHome(DateOnly date)
    {
        log.Information("You have come back at home");
        log.Information(DateLine(date));
    }

    /// <summary>A day with events was picked: their count, then each one's name and description.</summary>
    public void eventsDiscovered(CalendarEventsFound found) => eventsDiscovered(found.Date, found.Events);

    /// <summary>A day with events was picked: their count, then each one's name and description.</summary>
    public void eventsDiscovered(DateOnly date, IReadOnlyList<CalendarEvent> events)
    {
        log.Information("You have selected a day with: " + events.Count.ToString(CultureInfo.InvariantCulture) + "events");
        for (int i = 0; i < events.Count; i++)
            log.Information("Event: " + i.ToString(CultureInfo.InvariantCulture) + " ==> Name: " + events[i].Name
                + " Description: " + events[i].Description);
    }

    /// <summary>"Year:" + year + " Month:" + month + " Day:" + day + " Day of Week:" + the weekday's English name.</summary>
    public static string DateLine(DateOnly date) => string.Create(CultureInfo.InvariantCulture,
        $"Year:{date.Year} Month:{date.Month} Day:{date.Day} Day of Week:{date.DayOfWeek}");

    private void SetLabel(DateOnly date) =>
        _calendar.Text = DataEntry.BirthDayPrefix + string.Create(CultureInfo.InvariantCulture, $"{date.Day}/{date.Month}/{date.Year}");
}

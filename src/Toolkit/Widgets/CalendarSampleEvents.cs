namespace Tallora.Toolkit.Widgets;

/// <summary>
/// The calendar's built-in sample events: a shop's routine, a few in every month of every year,
/// worked out from the date so that no year runs out of them.
/// </summary>
public static class CalendarSampleEvents
{
    /// <summary>The sample events of one month, in date order.</summary>
    public static IReadOnlyList<CalendarEvent> For(int year, int month)
    {
        var list = new List<CalendarEvent>(6);
        int days = DateTime.DaysInMonth(year, month);
        list.Add(new(new DateOnly(year, month, 1), "Month opening", "Open the month's books and check the float."));
        list.Add(new(FirstWeekday(year, month, DayOfWeek.Tuesday), "Supplier call", "Go over the open orders with the main supplier."));
        list.Add(new(new DateOnly(year, month, 15), "Stock count", "Count the shelves and the store room."));
        list.Add(new(LastWeekday(year, month, days, DayOfWeek.Saturday), "Market day", "A stall at the town market, 8 to 14."));
        if (month == 12) list.Add(new(new DateOnly(year, 12, 31), "Year-end inventory", "Close the year: a full inventory."));
        if (month == 2) list.Add(new(new DateOnly(year, 2, 14), "Gift week", "Gift wrapping at the till all week."));
        list.Sort(static (a, b) => a.Date.CompareTo(b.Date));
        return list;
    }

    private static DateOnly FirstWeekday(int year, int month, DayOfWeek day)
    {
        var d = new DateOnly(year, month, 1);
        while (d.DayOfWeek != day) d = d.AddDays(1);
        return d;
    }

    private static DateOnly LastWeekday(int year, int month, int days, DayOfWeek day)
    {
        var d = new DateOnly(year, month, days);
        while (d.DayOfWeek != day) d = d.AddDays(-1);
        return d;
    }
}

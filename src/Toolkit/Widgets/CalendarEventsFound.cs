namespace Tallora.Toolkit.Widgets;

/// <summary>A picked day that has events, as <see cref="Calendar.EventsDiscovered"/> reports it.</summary>
/// <param name="Date">The calendar's current date, the day picked.</param>
/// <param name="Events">The day's events, in the order they were added.</param>
public sealed record CalendarEventsFound(DateOnly Date, IReadOnlyList<CalendarEvent> Events);

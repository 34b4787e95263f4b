namespace Tallora.Toolkit.Widgets;

/// <summary>Something happening on a day of a <see cref="Calendar"/>.</summary>
/// <param name="Date">The day.</param>
/// <param name="Name">A short title.</param>
/// <param name="Description">A line saying what it is about.</param>
public sealed record CalendarEvent(DateOnly Date, string Name, string Description);

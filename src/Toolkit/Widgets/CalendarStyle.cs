namespace Tallora.Toolkit.Widgets;

/// <summary>The looks a <see cref="Calendar"/> can take, numbered as <see cref="Calendar.SelectStyle"/> takes them.</summary>
public enum CalendarStyle
{
    /// <summary>Style 1: a ruled grid of square cells; the chosen day filled, today outlined, events as corner marks.</summary>
    Grid = 1,
    /// <summary>Style 2: no rules; the chosen day in a round badge, today underlined, events as a dot.</summary>
    Badges = 2,
    /// <summary>Style 3: a coloured header over rounded day tiles; today ringed, events as up to three dots.</summary>
    Tiles = 3,
}

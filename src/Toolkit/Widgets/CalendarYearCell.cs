using System.Globalization;
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>One year of a <see cref="Calendar"/>'s year view: drawn in the calendar's style, picked on a click.</summary>
public sealed class CalendarYearCell(Calendar owner) : CalendarPickCell(owner)
{
    private int _year;
    private string _text = "";

    /// <summary>The year the cell shows.</summary>
    public int Year => _year;

    /// <summary>Whether the cell shows a year at all (the last page runs past 9999).</summary>
    public bool HasYear { get; private set; }

    /// <inheritdoc />
    protected override bool ShowsAnything => HasYear;

    internal void Show(int year, bool hasYear)
    {
        if (year != _year) _text = year.ToString(CultureInfo.InvariantCulture);
        _year = year;
        HasYear = hasYear;
    }

    /// <inheritdoc />
    protected override void Pick() => Owner.PickYear(_year);

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        if (!HasYear) return;
        var theme = context.Theme;
        var r = context.Renderer;
        var rect = Element.LocalRect;
        bool chosen = _year == Owner.Year;
        var tile = Shrink(rect, 4);
        float radius = Owner.Style == CalendarStyle.Badges ? tile.Height / 2 : Owner.Style == CalendarStyle.Grid ? 0 : 6;
        var fill = chosen ? theme.Primary : Hovered ? theme.Selection : Owner.Style == CalendarStyle.Tiles ? theme.Field : theme.Surface;
        if (radius > 0) r.FillRoundedRect(tile, radius, context.Fade(fill));
        else r.FillRect(tile, context.Fade(fill));
        if (_year == Owner.DrawnToday.Year) r.StrokeRect(tile, 2, context.Fade(theme.Focus));
        if (Owner.HasKeyboard && _year == Owner.KeyboardYear) DrawKeyboardMark(context, rect);
        float size = theme.FontBody;
        DrawCentred(context, rect, _text, (rect.Height - r.LineHeight(size)) / 2, size, chosen ? theme.OnPrimary : theme.Text);
    }
}

using System.Globalization;
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>One year of a <see cref="Calendar"/>'s year view: drawn in the calendar's style, picked on a click.</summary>
public sealed class CalendarYearCell(Calendar owner) : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _hovered;
    private int _year;
    private string _text = "";

    /// <summary>The year the cell shows.</summary>
    public int Year => _year;

    /// <summary>Whether the cell shows a year at all (the last page runs past 9999).</summary>
    public bool HasYear { get; private set; }

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    internal void Show(int year, bool hasYear)
    {
        if (year != _year) _text = year.ToString(CultureInfo.InvariantCulture);
        _year = year;
        HasYear = hasYear;
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent e)
    {
        if (HasYear) owner.PickYear(_year);
    }

    /// <inheritdoc />
    public void OnPointerEnter(PointerEvent e) => _hovered = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerEvent e) => _hovered = false;

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map) => _hovered = false;

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        if (!HasYear) return;
        var theme = context.Theme;
        var r = context.Renderer;
        var rect = Element.LocalRect;
        bool chosen = _year == owner.Year;
        var tile = new RectF(rect.X + 4, rect.Y + 4, MathF.Max(0, rect.Width - 8), MathF.Max(0, rect.Height - 8));
        float radius = owner.Style == CalendarStyle.Badges ? tile.Height / 2 : owner.Style == CalendarStyle.Grid ? 0 : 6;
        var fill = chosen ? theme.Primary : _hovered ? theme.Selection : owner.Style == CalendarStyle.Tiles ? theme.Field : theme.Surface;
        if (radius > 0) r.FillRoundedRect(tile, radius, context.Fade(fill));
        else r.FillRect(tile, context.Fade(fill));
        if (_year == owner.DrawnToday.Year) r.StrokeRect(tile, 2, context.Fade(theme.Focus));
        if (owner.HasKeyboard && _year == owner.KeyboardYear) r.StrokeRect(new RectF(rect.X + 1, rect.Y + 1, rect.Width - 2, rect.Height - 2), 1, context.Fade(theme.Primary));
        float size = theme.FontBody;
        float x = (rect.Width - r.MeasureWidth(_text, size)) / 2, y = (rect.Height - r.LineHeight(size)) / 2;
        r.DrawText(_text, 0, _text.Length, new Vector2(x, y), size, context.Fade(chosen ? theme.OnPrimary : theme.Text));
    }
}

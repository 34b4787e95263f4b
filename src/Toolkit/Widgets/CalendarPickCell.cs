using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// What a cell of a <see cref="Calendar"/> shares, a day of its grid or a year of its year view: it
/// is a pointer target that knows whether the pointer is over it, picks what it shows on a click (when
/// it shows anything), and draws the calendar's keyboard mark and its centred number the same way.
/// </summary>
/// <param name="owner">The calendar the cell belongs to.</param>
public abstract class CalendarPickCell(Calendar owner) : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The calendar the cell belongs to.</summary>
    protected Calendar Owner { get; } = owner;

    /// <summary>Whether the pointer is over the cell.</summary>
    protected bool Hovered { get; private set; }

    /// <summary>Whether the cell shows anything (a grid or page may run past the first or last there is).</summary>
    protected abstract bool ShowsAnything { get; }

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <summary>Picks what the cell shows; called on a click when it shows anything.</summary>
    protected abstract void Pick();

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent e)
    {
        if (ShowsAnything) Pick();
    }

    /// <inheritdoc />
    public void OnPointerEnter(PointerEvent e) => Hovered = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerEvent e) => Hovered = false;

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map) => Hovered = false;

    /// <summary>The keyboard's mark: a thin frame just inside the cell.</summary>
    protected static void DrawKeyboardMark(in DrawContext context, RectF rect) =>
        context.Renderer.StrokeRect(Shrink(rect, 1), 1, context.Fade(context.Theme.Primary));

    /// <summary>Draws <paramref name="text"/> centred across the cell, its top at <paramref name="y"/>.</summary>
    protected static void DrawCentred(in DrawContext context, RectF rect, string text, float y, float size, Color color)
    {
        var r = context.Renderer;
        float x = (rect.Width - r.MeasureWidth(text, size)) / 2;
        r.DrawText(text, 0, text.Length, new Vector2(x, y), size, context.Fade(color));
    }

    /// <summary><paramref name="r"/> made smaller by <paramref name="by"/> on every side, never below nothing.</summary>
    protected static RectF Shrink(RectF r, float by) => new(r.X + by, r.Y + by, MathF.Max(0, r.Width - 2 * by), MathF.Max(0, r.Height - 2 * by));
}

/*
 * Treats the whole list as one component: rows have no elements of their own, and drawing, hit
 * testing and scrolling all derive them from the scroll offset and a shared row height. The
 * dropdown owns the entries, the highlight and the open state; only the scroll offset and the last
 * pointer position live here. Pointer movement, clicks and typed letters are passed to the
 * dropdown, which calls back to scroll the highlight into view. It must size the element first,
 * since the scroll limits depend on its height.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Theming;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// The open list of a <see cref="Dropdown"/>: draws and hits only the rows in view, clipped to its
/// rectangle, scrolls with the wheel, highlights the row under the pointer and chooses on a click.
/// Its pop-up's <see cref="DropdownKeys"/> passes the keyboard on to the dropdown.
/// </summary>
internal sealed class DropdownList(Dropdown owner, Vector2 pointerAtOpen) : Component, IPointerClickHandler, IScrollHandler, ISelectable,
    ICharacterHandler
{
    private const float ThumbWidth = 4f;

    private float _scroll;
    /// <summary>
    /// Starts at the pointer's position on opening, so a resting pointer does not take the
    /// highlight from the chosen entry until it moves.
    /// </summary>
    private Vector2 _lastPointer = pointerAtOpen;

    public override bool IsPointerTarget => true;

    /// <summary>
    /// Dropdown.PlaceList adds this twice to the rows' height, so both sides must use the same
    /// value for whole rows to fit.
    /// </summary>
    public static float Padding(Theme theme) => theme.SpacingSmall / 2;

    private float ViewHeight => MathF.Max(0, Element.Size.Y - 2 * Padding(Theme));

    private float MaxScroll => MathF.Max(0, owner.ShownCount * owner.ResolvedRowHeight - ViewHeight);

    private Theme Theme => Root?.Theme ?? Theme.Default;

    public void ClampScroll() => _scroll = Math.Clamp(_scroll, 0, MaxScroll);

    /// <summary>
    /// Scrolls only as far as needed. With rows of 30, a view of 90 and no scroll, index 4 ends at
    /// 150, so the offset becomes 60.
    /// </summary>
    public void ScrollIntoView(int index)
    {
        float row = owner.ResolvedRowHeight, top = index * row;
        if (top < _scroll) _scroll = top;
        else if (top + row > _scroll + ViewHeight) _scroll = top + row - ViewHeight;
        ClampScroll();
    }

    // The rows at least partly in view, end exclusive.
    private void VisibleRows(out int first, out int end)
    {
        // Rows cut at either edge count: offset 45, rows of 30 and a view of 90 give first 1 and
        // end 5.
        float row = owner.ResolvedRowHeight;
        first = Math.Clamp((int)(_scroll / row), 0, owner.ShownCount);
        end = Math.Clamp((int)MathF.Ceiling((_scroll + ViewHeight) / row), first, owner.ShownCount);
    }

    // The row under a canvas point, or -1 outside the rows.
    private int RowAt(Vector2 canvasPoint)
    {
        var local = Element.CanvasToLocal(canvasPoint);
        float y = local.Y - Padding(Theme);
        // Negative y must be rejected before the cast below, which truncates towards zero and
        // would turn a point in the top padding into row 0.
        if (local.X < 0 || local.X > Element.Size.X || y < 0 || y >= ViewHeight) return -1;
        int index = (int)((y + _scroll) / owner.ResolvedRowHeight);
        return index < owner.ShownCount ? index : -1;
    }

    public void OnPointerClick(PointerEvent e)
    {
        int row = RowAt(e.Position);
        if (row >= 0) owner.Choose(row);
    }

    public void OnScroll(PointerEvent e)
    {
        // One wheel unit moves one row; positive values go towards the top.
        _scroll -= e.Wheel * owner.ResolvedRowHeight;
        ClampScroll();
    }

    public void OnSelect() { }

    /// <inheritdoc />
    public ISelectable? StandsFor => owner;

    public void OnCharacters(IReadOnlyList<char> characters) => owner.TypeAhead(characters);

    public void OnDeselect()
    {
        // Focus returning to the dropdown keeps the list open; focus going anywhere else closes
        // it.
        if (!ReferenceEquals(Root?.Input.Selected, owner)) owner.Close(refocus: false);
    }

    protected internal override void Update(float deltaSeconds)
    {
        var root = Root;
        if (root == null) return;
        // The pop-up hangs in the overlay, not under the dropdown, so hiding the dropdown or
        // moving it to another root would otherwise leave the list behind.
        if (!owner.IsActive || owner.Root != root || !owner.IsOpen)
        {
            owner.Close(refocus: false);
            return;
        }
        var pointer = root.Input.Pointer;
        if (pointer == _lastPointer) return;
        _lastPointer = pointer;
        int row = RowAt(pointer);
        // No scrolling on hover, or a partly visible row would shift under the pointer.
        if (row >= 0) owner.Highlight(row, scroll: false);
    }

    protected internal override void Draw(in DrawContext context)
    {
        var theme = context.Theme;
        var r = context.Renderer;
        var rect = Element.LocalRect;
        r.FillRoundedRect(rect, theme.CornerRadius / 2, context.Fade(theme.Surface));
        r.StrokeRect(rect, 1, context.Fade(theme.Border));

        float pad = Padding(theme), rowHeight = owner.ResolvedRowHeight, view = ViewHeight;
        float size = owner.FontSize ?? theme.FontBody;
        float textY = (rowHeight - r.LineHeight(size)) / 2;
        var options = owner.Options;
        r.PushClip(RectF.Bounding(
            Vector2.Transform(new Vector2(0, pad), context.World),
            Vector2.Transform(new Vector2(rect.Width, pad), context.World),
            Vector2.Transform(new Vector2(rect.Width, pad + view), context.World),
            Vector2.Transform(new Vector2(0, pad + view), context.World)));
        VisibleRows(out int first, out int end);
        // ShownCount is taken on opening or rebuilding and can differ from the live entry count,
        // so both bound the loop.
        for (int i = first; i < end && i < options.Count; i++)
        {
            float y = pad + i * rowHeight - _scroll;
            if (i == owner.HighlightedIndex)
                r.FillRect(new RectF(0, y, rect.Width, rowHeight), context.Fade(theme.Selection));
            var text = options[i].Text;
            var color = i == owner.Value ? theme.Primary : theme.Text;
            r.DrawText(text, 0, text.Length, new Vector2(theme.SpacingSmall, y + textY), size, context.Fade(color));
        }
        float content = owner.ShownCount * rowHeight;
        if (content > view && content > 0)
        {
            // The thumb's share of the view equals the view's share of the content: view 90 over
            // content 300 gives 27, and the full offset of 210 puts its top 63 down, ending flush
            // with the view.
            float thumb = MathF.Max(ThumbWidth * 2, view * view / content);
            float thumbY = pad + (view - thumb) * (_scroll / MathF.Max(1, content - view));
            r.FillRoundedRect(new RectF(rect.Width - ThumbWidth - 2, thumbY, ThumbWidth, thumb), ThumbWidth / 2, context.Fade(theme.Border));
        }
        r.PopClip();
    }
}

using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// A vertical scrollbar for a list (<see cref="ListContainer"/>, <see cref="VirtualList"/>): its thumb shows which part of the list is
/// in view, dragging the thumb scrolls the list, and a press on the track beside the thumb pages
/// towards it. Nothing is drawn while the whole list fits.
/// </summary>
public sealed class ScrollBar : Component, IPointerDownHandler, IDragHandler
{
    private float _dragStartOffset;
    private bool _draggingThumb;

    /// <summary>The list scrolled.</summary>
    public IScrollable List = null!;

    /// <summary>The shortest the thumb gets, however long the list.</summary>
    public float MinThumb { get; set; } = 32;

    /// <inheritdoc />
    public override bool IsPointerTarget => List.MaxScroll > 0;

    /// <summary>The thumb's rectangle in the bar's local units.</summary>
    public RectF Thumb
    {
        get
        {
            float track = Element.Size.Y, view = List.ViewHeight, content = List.ContentHeight;
            if (content <= view || track <= 0) return new RectF(0, 0, Element.Size.X, track);
            float height = MathF.Min(track, MathF.Max(MinThumb, track * view / content));
            float top = (track - height) * (List.ScrollOffset / List.MaxScroll);
            return new RectF(0, top, Element.Size.X, height);
        }
    }

    /// <summary>List units scrolled per bar unit the thumb moves.</summary>
    private float Ratio
    {
        get
        {
            float room = Element.Size.Y - Thumb.Height;
            return room <= 0 ? 0 : List.MaxScroll / room;
        }
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        if (List.MaxScroll <= 0) return;
        float y = Element.CanvasToLocal(e.Position).Y;
        var thumb = Thumb;
        _draggingThumb = y >= thumb.Y && y <= thumb.Bottom;
        _dragStartOffset = List.ScrollOffset;
        if (_draggingThumb) return;
        // A press on the track pages towards it by one view.
        float page = List.PageHeight;
        List.ScrollOffset += y < thumb.Y ? -page : page;
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEvent e) { }

    /// <inheritdoc />
    public void OnDrag(PointerEvent e)
    {
        if (!_draggingThumb) return;
        // Measured from the press, so the few units before the drag began are not lost.
        float moved = Element.CanvasToLocal(e.Position).Y - Element.CanvasToLocal(e.PressPosition).Y;
        List.ScrollOffset = _dragStartOffset + moved * Ratio;
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEvent e) => _draggingThumb = false;

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        if (List.MaxScroll <= 0) return;
        var r = context.Renderer;
        float radius = Element.Size.X / 2;
        r.FillRoundedRect(Element.LocalRect, radius, context.Fade(context.Theme.Field));
        r.FillRoundedRect(Thumb, radius, context.Fade(context.Theme.Border));
    }
}

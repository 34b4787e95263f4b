/*
 * Paints the closed control from its current state: field and border, focus ring, clipped caption,
 * then the chevron. Nothing is stored here; open state, caption and interactability come from the
 * rest of the class, while the open list paints itself in the overlay.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Widgets;

public sealed partial class Dropdown
{
    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        var theme = context.Theme;
        var r = context.Renderer;
        var rect = Element.LocalRect;
        var selected = Root?.Input.Selected;
        // While the list is open it holds the selection itself, so IsOpen keeps the control's
        // border thick and in the focus colour.
        bool focused = IsOpen || ReferenceEquals(selected, this);
        r.FillRoundedRect(rect, theme.CornerRadius, context.Fade(theme.Field));
        r.StrokeRect(rect, focused ? 2 : 1, context.Fade(focused ? theme.Focus : theme.Border));
        FocusRing.DrawIfFocused(this, context);

        float size = FontSize ?? theme.FontBody;
        float pad = theme.SpacingSmall;
        float arrow = size / 2;
        // Three pads: before the caption, between it and the chevron, and after the chevron. Width
        // 200, pad 8 and size 20 leave 200 - 24 - 10 = 166.
        float captionWidth = MathF.Max(0, rect.Width - 3 * pad - arrow);
        var color = context.Fade(_interactable ? theme.Text : theme.Disabled);
        if (_caption.Length > 0)
        {
            // The clip is given in canvas space, so the caption's corners go through the world
            // transform, whereas DrawText takes local positions.
            var w = context.World;
            r.PushClip(RectF.Bounding(Vector2.Transform(new Vector2(pad, 0), w), Vector2.Transform(new Vector2(pad + captionWidth, 0), w),
                Vector2.Transform(new Vector2(pad + captionWidth, rect.Height), w), Vector2.Transform(new Vector2(pad, rect.Height), w)));
            r.DrawText(_caption, 0, _caption.Length, new Vector2(pad, (rect.Height - r.LineHeight(size)) / 2), size, color);
            r.PopClip();
        }

        // A chevron pointing down (up while the list is open).
        float cx = rect.Width - pad - arrow / 2, cy = rect.Height / 2, half = arrow / 2, dip = IsOpen ? -arrow / 4 : arrow / 4;
        var left = new Vector2(cx - half, cy - dip);
        var tip = new Vector2(cx, cy + dip);
        var right = new Vector2(cx + half, cy - dip);
        r.DrawLine(left, tip, 2, color);
        r.DrawLine(tip, right, 2, color);
    }
}

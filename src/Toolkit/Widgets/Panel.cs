using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>A filled (optionally rounded and outlined) rectangle that catches the pointer.</summary>
public sealed class Panel : Component
{
    /// <summary>Fill colour; null uses the theme's surface colour.</summary>
    public Color? Color { get; set; }

    /// <summary>Corner radius; null uses the theme's.</summary>
    public float? CornerRadius { get; set; }

    /// <summary>Outline colour, or none.</summary>
    public Color? Border { get; set; }

    /// <summary>Whether a soft shadow is drawn under the panel, as under cards, dialogs and tiles.</summary>
    public bool Shadow { get; set; }

    /// <summary>Whether the panel stops the pointer reaching what lies under it (default true).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <inheritdoc />
    public override bool IsPointerTarget => BlocksPointer;

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        var rect = Element.LocalRect;
        float radius = CornerRadius ?? context.Theme.CornerRadius;
        if (Shadow) DrawShadow(context, rect, radius);
        var fill = context.Fade(Color ?? context.Theme.Surface);
        if (Border is { } border && radius > 0)
        {
            // A rounded outline is the border colour's shape with the fill one unit inside it.
            context.Renderer.FillRoundedRect(rect, radius, context.Fade(border));
            rect = new RectF(rect.X + 1, rect.Y + 1, rect.Width - 2, rect.Height - 2);
            radius -= 1;
            if (fill.A > 0) context.Renderer.FillRoundedRect(rect, radius, fill);
            return;
        }
        if (fill.A > 0)
        {
            if (radius > 0) context.Renderer.FillRoundedRect(rect, radius, fill);
            else context.Renderer.FillRect(rect, fill);
        }
        if (Border is { } square) context.Renderer.StrokeRect(rect, 1, context.Fade(square));
    }

    // A few widening, fading layers offset downwards read as a soft shadow, at the cost of four fills.
    private static void DrawShadow(in DrawContext context, RectF rect, float radius)
    {
        for (int layer = 4; layer >= 1; layer--)
        {
            float grow = layer * 2f;
            var shadow = new RectF(rect.X - grow, rect.Y - grow + 4, rect.Width + 2 * grow, rect.Height + 2 * grow);
            context.Renderer.FillRoundedRect(shadow, radius + grow, context.Fade(context.Theme.Shadow));
        }
    }
}

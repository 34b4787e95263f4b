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

    // One widened, faint layer offset downwards reads as a soft shadow under the card's face. Under
    // software GL every layer is a full extra fill of the card, so a screen of cards affords one.
    private static void DrawShadow(in DrawContext context, RectF rect, float radius)
    {
        var shadow = new RectF(rect.X - 3, rect.Y + 1, rect.Width + 6, rect.Height + 6);
        context.Renderer.FillRoundedRect(shadow, radius + 3, context.Fade(context.Theme.Shadow));
    }
}

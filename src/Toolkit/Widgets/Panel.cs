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

    /// <summary>Whether the panel stops the pointer reaching what lies under it (default true).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <inheritdoc />
    public override bool IsPointerTarget => BlocksPointer;

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        var rect = Element.LocalRect;
        float radius = CornerRadius ?? context.Theme.CornerRadius;
        var fill = context.Fade(Color ?? context.Theme.Surface);
        if (fill.A > 0)
        {
            if (radius > 0) context.Renderer.FillRoundedRect(rect, radius, fill);
            else context.Renderer.FillRect(rect, fill);
        }
        if (Border is { } border) context.Renderer.StrokeRect(rect, 1, context.Fade(border));
    }
}

using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// The one look of keyboard focus: a ring in the theme's <c>FocusRing</c> colour just outside the
/// control. Every focusable widget draws it through here, so focus looks the same everywhere.
/// </summary>
public static class FocusRing
{
    /// <summary>Whether <paramref name="control"/> is the focused control of its root.</summary>
    public static bool IsFocused(Component control) => ReferenceEquals(control.Root?.Input.Selected, control);

    /// <summary>Draws the ring around <paramref name="rect"/> (in the control's own units).</summary>
    public static void Draw(in DrawContext context, RectF rect)
    {
        var theme = context.Theme;
        // The stroke lies inside the rectangle it is given, so the ring's rectangle is its outer edge.
        float gap = theme.FocusRingGap + theme.FocusRingWidth;
        var ring = new RectF(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        context.Renderer.StrokeRect(ring, theme.FocusRingWidth, context.Fade(theme.FocusRing));
    }

    /// <summary>Draws the ring around the control's element when the control is focused.</summary>
    public static void DrawIfFocused(Component control, in DrawContext context)
    {
        if (IsFocused(control)) Draw(context, control.Element.LocalRect);
    }
}

/*
 * Turns one enum value into a picture made only of filled rectangles, polygons and thick lines,
 * with no image asset. Draw works out a scale from the element's size, paints the coloured square,
 * then picks the shapes for Icon. Later shapes cover earlier ones, so gaps and holes are painted
 * in the background colour over the white, and the order of calls is part of each picture. Round
 * parts go through Disc, which refills one point buffer per instance on each call.
 */
using System.Numerics;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Shell;

/// <summary>
/// Draws a hub tile's pictogram: white shapes on a rounded square of the tool's colour, laid out on
/// an 80 × 80 grid and scaled to the element.
/// </summary>
public sealed class HubIconGlyph : Component
{
    private const float Grid = 80;
    /// <summary>
    /// One hub point plus 33 rim points, reused so that drawing allocates no array per disc; its
    /// contents last only until the next Disc call.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[34];

    /// <summary>The pictogram to draw.</summary>
    public HubIcon Icon { get; set; }

    /// <summary>The background colour of each pictogram.</summary>
    public static Color Accent(HubIcon icon) => icon switch
    {
        HubIcon.Profile => Color.FromHex("#E07A5F"),
        HubIcon.Catalogue => Color.FromHex("#3D8B7D"),
        HubIcon.Qr => Color.FromHex("#34495E"),
        HubIcon.Identity => Color.FromHex("#C0843D"),
        HubIcon.Mail => Color.FromHex("#4A7FB5"),
        HubIcon.Roster => Color.FromHex("#7B5EA7"),
        HubIcon.Dashboard => Color.FromHex("#D05A6E"),
        HubIcon.Log => Color.FromHex("#5C6B73"),
        HubIcon.About => Color.FromHex("#6D8A4E"),
        _ => Color.FromHex("#2F5D62"),
    };

    /// <inheritdoc />
    protected override void Draw(in DrawContext context)
    {
        var rect = Element.LocalRect;
        // The shorter side sets the scale, so the square never stretches: 72 × 72 gives k = 0.9,
        // while 100 × 60 gives 0.75 and a 60-unit square at the left edge.
        float k = MathF.Min(rect.Width, rect.Height) / Grid;
        var accent = context.Fade(Accent(Icon));
        var ink = context.Fade(Color.White);
        var r = context.Renderer;
        r.FillRoundedRect(new RectF(rect.X, rect.Y, Grid * k, Grid * k), 18 * k, accent);

        // These helpers take grid units and add the element's offset; Disc takes its radius
        // already scaled, hence the "* k" at its calls.
        RectF Box(float x, float y, float w, float h) => new(rect.X + x * k, rect.Y + y * k, w * k, h * k);
        Vector2 At(float x, float y) => new(rect.X + x * k, rect.Y + y * k);
        void Line(float x1, float y1, float x2, float y2, float width, Color color) => r.DrawLine(At(x1, y1), At(x2, y2), width * k, color);

        switch (Icon)
        {
            case HubIcon.Profile:
                Disc(r, At(40, 30), 11 * k, 0, 360, ink);
                // With y down, 180 to 360 degrees passes through the top, so this is the upper
                // half only: shoulders from y = 45 to 66.
                Disc(r, At(40, 66), 21 * k, 180, 360, ink);
                break;
            case HubIcon.Catalogue:
                r.FillRoundedRect(Box(20, 30, 40, 30), 3 * k, ink);
                r.FillRoundedRect(Box(16, 22, 48, 12), 3 * k, ink);
                // Redraws the edge between lid and box, which overlap from y = 30 to 34 and would
                // otherwise merge into one white shape.
                Line(20, 34, 60, 34, 2, accent);
                r.FillRect(Box(34, 38, 12, 4), accent);
                break;
            case HubIcon.Qr:
                foreach (var (x, y) in new[] { (16f, 16f), (44f, 16f), (16f, 44f) })
                {
                    r.FillRect(Box(x, y, 20, 20), ink);
                    r.FillRect(Box(x + 4, y + 4, 12, 12), accent);
                    r.FillRect(Box(x + 7, y + 7, 6, 6), ink);
                }
                r.FillRect(Box(46, 46, 6, 6), ink);
                r.FillRect(Box(56, 52, 8, 6), ink);
                r.FillRect(Box(48, 58, 6, 6), ink);
                break;
            case HubIcon.Identity:
                r.FillRoundedRect(Box(14, 22, 52, 36), 5 * k, ink);
                Disc(r, At(29, 37), 6 * k, 0, 360, accent);
                r.FillRect(Box(22, 45, 14, 5), accent);
                Line(42, 33, 58, 33, 3, accent);
                Line(42, 41, 58, 41, 3, accent);
                Line(42, 49, 52, 49, 3, accent);
                break;
            case HubIcon.Mail:
                r.FillRoundedRect(Box(14, 24, 52, 34), 4 * k, ink);
                Line(16, 26, 40, 44, 3, accent);
                Line(40, 44, 64, 26, 3, accent);
                break;
            case HubIcon.Roster:
                // A fan like Disc's: an inner point first, then the outline, with (40, 14)
                // repeated at the end to close the last wedge.
                Span<Vector2> shield = [At(40, 38), At(40, 14), At(60, 22), At(58, 44), At(40, 64), At(22, 44), At(20, 22), At(40, 14)];
                r.FillPolygon(shield, default, null, ink);
                Line(40, 24, 40, 54, 3, accent);
                Line(30, 34, 50, 34, 3, accent);
                break;
            case HubIcon.Dashboard:
                Disc(r, At(40, 52), 26 * k, 180, 360, ink);
                // Leaves a white band 9 units wide (26 − 17); the needle must follow, or this
                // would cover it.
                Disc(r, At(40, 52), 17 * k, 180, 360, accent);
                Line(40, 52, 53, 36, 4, ink);
                Disc(r, At(40, 52), 4 * k, 0, 360, ink);
                break;
            case HubIcon.Log:
                r.FillRoundedRect(Box(16, 16, 48, 48), 5 * k, ink);
                foreach (var (y, length) in new[] { (26f, 30f), (35f, 22f), (44f, 28f), (53f, 16f) })
                    Line(24, y, 24 + length, y, 3.5f, accent);
                break;
            case HubIcon.About:
                Disc(r, At(40, 40), 26 * k, 0, 360, ink);
                Disc(r, At(40, 27), 4.5f * k, 0, 360, accent);
                r.FillRoundedRect(Box(36, 36, 8, 24), 3 * k, accent);
                break;
            default:
                r.FillRoundedRect(Box(22, 38, 36, 26), 4 * k, ink);
                Line(29, 40, 29, 30, 5, ink);
                Line(51, 40, 51, 30, 5, ink);
                // The arc's mid-radius is 11, (13.5 + 8.5) / 2, which meets the legs at x = 29 and
                // 51.
                Disc(r, At(40, 30), 13.5f * k, 180, 360, ink);
                Disc(r, At(40, 30), 8.5f * k, 180, 360, accent);
                r.FillRect(Box(31.5f, 30, 17, 8), accent);
                Disc(r, At(40, 49), 3.5f * k, 0, 360, accent);
                r.FillRect(Box(38.5f, 50, 3, 7), accent);
                break;
        }
    }

    // A filled circle or circular sector as a triangle fan, angles in degrees clockwise from the right (y down).
    private void Disc(IRenderer renderer, Vector2 centre, float radius, float fromDegrees, float toDegrees, Color color)
    {
        int segments = _fan.Length - 2;
        _fan[0] = centre;
        for (int i = 0; i <= segments; i++)
        {
            // The product is a float before the division, so steps stay fractional: from 180 to
            // 360, i = 16 gives 270 degrees, the top.
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180;
            _fan[i + 1] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        renderer.FillPolygon(_fan, default, null, color);
    }
}

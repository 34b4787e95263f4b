using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// A coloured rectangle or a pixel image, optionally drawn only in part: the fill amount (kept within
/// 0 to 1) grows horizontally, vertically or around the centre from an origin side.
/// </summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    /// <summary>Colour, or tint of the pixel image.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The pixel image drawn, or null for a plain colour.</summary>
    public PixelImage? Picture { get; set; }

    /// <summary>How a partial fill is drawn.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>The side the fill starts from.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The drawn fraction; values outside 0 to 1 are stored as the nearest end.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// For a radial fill, the width of the ring drawn (from the edge inwards); 0 fills the whole sector. A ring gauge is
    /// a few such images, each turned to start where the one before it ends.
    /// </summary>
    public float RingWidth { get; set; }

    /// <summary>For a ring fill, the degrees of arc that a full fill covers (360 by default; 180 for a half-ring gauge).</summary>
    public float RingArc { get; set; } = 360;

    /// <summary>Corner radius for plain-colour images drawn whole.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether the pointer lands on this image (default true).</summary>
    public bool CatchesPointer { get; set; } = true;

    /// <inheritdoc />
    public override bool IsPointerTarget => CatchesPointer;

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        var color = context.Fade(Color);
        if (color.A == 0) return;
        var rect = Element.LocalRect;
        var r = context.Renderer;
        switch (FillMethod)
        {
            case FillMethod.Horizontal or FillMethod.Vertical:
                if (_fillAmount <= 0) return;
                var (part, uv) = FillGeometry.Linear(rect, FillMethod, FillOrigin, _fillAmount);
                if (Picture != null) r.DrawImage(Picture, part, uv, color);
                else r.FillRect(part, color);
                return;
            case FillMethod.Radial360 when RingWidth > 0:
                DrawRing(r, rect, color);
                return;
            case FillMethod.Radial360 when _fillAmount < 1f:
                Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
                Span<Vector2> uvs = stackalloc Vector2[FillGeometry.MaxRadialPoints];
                int n = FillGeometry.RadialFan(rect, FillOrigin, FillClockwise, _fillAmount, points, uvs);
                if (n >= 3) r.FillPolygon(points[..n], uvs[..n], Picture, color);
                return;
            default:
                if (Picture != null) r.DrawImage(Picture, rect, new RectF(0, 0, 1, 1), color);
                else if (CornerRadius > 0) r.FillRoundedRect(rect, CornerRadius, color);
                else r.FillRect(rect, color);
                return;
        }
    }

    // An annulus sector in a few pieces, each one fan from the middle of its outer arc: from there the whole piece is
    // in view while it spans less than twice the angle at which the inner circle starts to hide its far corners (a
    // thick ring takes five pieces a turn, a thin one a dozen). Each piece but the last runs two units into the next,
    // so that where the renderer softens a piece's edges the neighbour's solid fill lies under them and no seam shows.
    private void DrawRing(IRenderer renderer, RectF rect, Color color)
    {
        if (_fillAmount <= 0) return;
        float turn = _fillAmount * RingArc / 360;
        float outer = MathF.Min(rect.Width, rect.Height) / 2;
        float inner = MathF.Max(0, outer - RingWidth);
        if (outer <= 0) return;
        float widest = inner <= 0 ? 0.25f : 0.8f * MathF.Acos(inner / outer) / MathF.PI;
        int pieces = Math.Max(1, (int)MathF.Ceiling(turn / widest));
        float piece = turn / pieces, overlap = 2 / (2 * MathF.PI * outer);
        int steps = Math.Max(2, 2 * (int)MathF.Ceiling(FillGeometry.RingSteps * piece / 2));
        Span<Vector2> points = stackalloc Vector2[2 * (steps + 1)];
        Span<Vector2> uvs = stackalloc Vector2[points.Length];
        for (int p = 0; p < pieces; p++)
        {
            float from = p * piece, span = p < pieces - 1 ? piece + overlap : piece;
            int n = 0;
            // The outer arc from its middle to the end, the inner arc back to the start, the outer arc up to the middle.
            for (int k = steps / 2; k <= steps; k++) points[n++] = Edge(rect, from + span * k / steps).Outer;
            for (int k = steps; k >= 0; k--) points[n++] = Edge(rect, from + span * k / steps).Inner;
            for (int k = 0; k < steps / 2; k++) points[n++] = Edge(rect, from + span * k / steps).Outer;
            for (int k = 0; k < n; k++) uvs[k] = new Vector2((points[k].X - rect.X) / rect.Width, (points[k].Y - rect.Y) / rect.Height);
            renderer.FillPolygon(points[..n], uvs[..n], Picture, color);
        }
    }

    private (Vector2 Outer, Vector2 Inner) Edge(RectF rect, float along) =>
        FillGeometry.RingEdge(rect, FillOrigin, FillClockwise, RingWidth, along);
}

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

    // An annulus sector as quads along the sweep, each a small fan of four points.
    private void DrawRing(IRenderer renderer, RectF rect, Color color)
    {
        if (_fillAmount <= 0) return;
        int steps = Math.Max(1, (int)MathF.Ceiling(FillGeometry.RingSteps * _fillAmount * RingArc / 360));
        Span<Vector2> quad = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        var (outerA, innerA) = FillGeometry.RingEdge(rect, FillOrigin, FillClockwise, RingWidth, 0);
        for (int i = 1; i <= steps; i++)
        {
            var (outerB, innerB) = FillGeometry.RingEdge(rect, FillOrigin, FillClockwise, RingWidth, _fillAmount * i / steps * RingArc / 360);
            quad[0] = innerA;
            quad[1] = outerA;
            quad[2] = outerB;
            quad[3] = innerB;
            for (int k = 0; k < 4; k++) uv[k] = new Vector2((quad[k].X - rect.X) / rect.Width, (quad[k].Y - rect.Y) / rect.Height);
            renderer.FillPolygon(quad, uv, Picture, color);
            (outerA, innerA) = (outerB, innerB);
        }
    }
}

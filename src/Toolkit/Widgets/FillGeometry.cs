using System.Numerics;
using Tallora.Toolkit.Geometry;

namespace Tallora.Toolkit.Widgets;

/// <summary>The shapes of partial image fills, in the image's local units.</summary>
public static class FillGeometry
{
    /// <summary>The most points <see cref="RadialFan"/> writes.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>The drawn part of a horizontal or vertical fill and its texture coordinates.</summary>
    public static (RectF Rect, RectF Uv) Linear(RectF rect, FillMethod method, FillOrigin origin, float amount)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = rect.Width * amount;
            return origin == FillOrigin.Right
                ? (new RectF(rect.Right - w, rect.Y, w, rect.Height), new RectF(1 - amount, 0, amount, 1))
                : (new RectF(rect.X, rect.Y, w, rect.Height), new RectF(0, 0, amount, 1));
        }
        float h = rect.Height * amount;
        return origin == FillOrigin.Top
            ? (new RectF(rect.X, rect.Y, rect.Width, h), new RectF(0, 0, 1, amount))
            : (new RectF(rect.X, rect.Bottom - h, rect.Width, h), new RectF(0, 1 - amount, 1, amount));
    }

    /// <summary>
    /// Writes a triangle fan (hub first) covering the swept part of a radial fill and returns the
    /// number of points; <paramref name="uvs"/> gets matching texture coordinates.
    /// </summary>
    public static int RadialFan(RectF rect, FillOrigin origin, bool clockwise, float amount, Span<Vector2> points, Span<Vector2> uvs)
    {
        if (amount <= 0) return 0;
        var center = rect.Center;
        float hw = rect.Width / 2, hh = rect.Height / 2;
        // Angles are measured clockwise from "up" on screen (y grows downwards).
        float start = origin switch { FillOrigin.Top => 0, FillOrigin.Right => 90, FillOrigin.Bottom => 180, _ => 270 };
        float sweep = 360 * Math.Min(amount, 1f) * (clockwise ? 1 : -1);
        float corner = MathF.Atan2(hw, hh) * 180 / MathF.PI;
        ReadOnlySpan<float> corners = [corner, 180 - corner, 180 + corner, 360 - corner];

        // Each corner's angle along the sweep from the start; between two of them the edge is straight.
        Span<float> along = stackalloc float[4];
        for (int i = 0; i < 4; i++) along[i] = clockwise ? Mod(corners[i] - start) : Mod(start - corners[i]);
        along.Sort();

        int n = 0;
        Add(center, points, uvs, ref n);
        Add(Boundary(start), points, uvs, ref n);
        foreach (float rel in along)
            if (rel > 0 && rel < MathF.Abs(sweep))
                Add(Boundary(start + (clockwise ? rel : -rel)), points, uvs, ref n);
        Add(Boundary(start + sweep), points, uvs, ref n);
        return n;

        void Add(Vector2 p, Span<Vector2> pts, Span<Vector2> uv, ref int count)
        {
            pts[count] = p;
            uv[count] = new Vector2((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
            count++;
        }

        Vector2 Boundary(float degrees)
        {
            float r = degrees * MathF.PI / 180;
            var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            return center + d * MathF.Min(tx, ty);
        }
    }

    /// <summary>Segments a whole ring is drawn with.</summary>
    public const int RingSteps = 48;

    /// <summary>
    /// The outer and inner points of a ring fill (an ellipse inscribed in <paramref name="rect"/>, <paramref name="width"/>
    /// thick) at the fraction <paramref name="along"/> of a full turn from the origin side, in the fill's direction.
    /// </summary>
    public static (Vector2 Outer, Vector2 Inner) RingEdge(RectF rect, FillOrigin origin, bool clockwise, float width, float along)
    {
        float start = origin switch { FillOrigin.Top => 0, FillOrigin.Right => 90, FillOrigin.Bottom => 180, _ => 270 };
        float degrees = start + 360 * along * (clockwise ? 1 : -1);
        float r = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        float hw = rect.Width / 2, hh = rect.Height / 2;
        var center = rect.Center;
        var outer = center + d * new Vector2(hw, hh);
        var inner = center + d * new Vector2(MathF.Max(0, hw - width), MathF.Max(0, hh - width));
        return (outer, inner);
    }

    private static float Mod(float degrees)
    {
        float m = degrees % 360;
        return m < 0 ? m + 360 : m;
    }
}

using System.Numerics;
using Raylib_cs;
using Tallora.Toolkit.Geometry;
using Color = Tallora.Toolkit.Geometry.Color;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Anti-aliased edges without multisampling: a shape is filled inset by half a pixel, and a strip
/// one pixel wide runs along its outline, from the shape's colour inside to transparent outside.
/// Under software GL this costs a few more triangles instead of four samples for every pixel.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private Vector2[] _outline = new Vector2[64];
    private Vector2[] _offsets = new Vector2[64];

    private void FeatheredRoundedRect(RectF rect, float radius, int segments, Color color)
    {
        float x = MathF.Min(rect.X, rect.Right), y = MathF.Min(rect.Y, rect.Bottom);
        float w = MathF.Abs(rect.Width), h = MathF.Abs(rect.Height);
        float r = MathF.Min(radius, MathF.Min(w, h) / 2);
        int n = 0;
        Reserve(4 * (segments + 1));
        // Corners clockwise on the screen, from the top left; each arc runs a quarter turn.
        Span<Vector2> centres = [new(x + r, y + r), new(x + w - r, y + r), new(x + w - r, y + h - r), new(x + r, y + h - r)];
        for (int corner = 0; corner < 4; corner++)
        {
            float start = MathF.PI * (1f + corner / 2f);
            for (int s = 0; s <= segments; s++)
            {
                float angle = start + MathF.PI / 2 * s / segments;
                var p = centres[corner] + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // A corner's arc may end where the next begins (a circle); the point is kept once.
                if (n > 0 && Vector2.DistanceSquared(p, _outline[n - 1]) < 1e-6f) continue;
                _outline[n++] = p;
            }
        }
        if (n > 2 && Vector2.DistanceSquared(_outline[0], _outline[n - 1]) < 1e-6f) n--;
        FeatheredFill(n, new Vector2(x + w / 2, y + h / 2), useHub: true, color);
    }

    private void FeatheredPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        Reserve(points.Length);
        int n = 0;
        foreach (var p in points)
        {
            if (n > 0 && Vector2.DistanceSquared(p, _outline[n - 1]) < 1e-8f) continue;
            _outline[n++] = p;
        }
        if (n > 2 && Vector2.DistanceSquared(_outline[0], _outline[n - 1]) < 1e-8f) n--;
        if (n < 3) return;
        // The caller's fan starts at its first point; so does this one.
        FeatheredFill(n, default, useHub: false, color);
    }

    private void FeatheredLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var along = to - from;
        float length = along.Length();
        if (length <= 0) return;
        var side = new Vector2(-along.Y, along.X) / length * (thickness / 2);
        Reserve(4);
        _outline[0] = from - side;
        _outline[1] = to - side;
        _outline[2] = to + side;
        _outline[3] = from + side;
        FeatheredFill(4, (from + to) / 2, useHub: true, color);
    }

    // Fills the outline in _outline[0..n], inset by half a pixel, and feathers its edge outwards.
    private void FeatheredFill(int n, Vector2 hub, bool useHub, Color color)
    {
        var outline = _outline.AsSpan(0, n);
        var offsets = _offsets.AsSpan(0, n);
        // Half a framebuffer pixel, in local units.
        float half = 0.5f / MathF.Max(_pixelsPerUnit, 1e-3f);
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float outward = area >= 0 ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            var before = EdgeNormal(outline[(i + n - 1) % n], outline[i], outward);
            var after = EdgeNormal(outline[i], outline[(i + 1) % n], outward);
            var mean = before + after;
            mean = mean.LengthSquared() > 1e-12f ? Vector2.Normalize(mean) : after;
            // The miter keeps the strip one pixel wide along both edges; sharp corners are capped.
            offsets[i] = mean * (half / MathF.Max(Vector2.Dot(mean, after), 0.25f));
        }

        var texture = RL.GetShapesTexture();
        var shapes = RL.GetShapesTextureRectangle();
        var uv = new Vector2((shapes.X + shapes.Width / 2) / texture.Width, (shapes.Y + shapes.Height / 2) / texture.Height);
        Rlgl.CheckRenderBatchLimit(8 * n + 8);
        Push();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        // The inside as a fan of triangles, each a quad with its last corner repeated.
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var centre = useHub ? hub : outline[0] - offsets[0];
        int first = useHub ? 0 : 1, last = useHub ? n : n - 1;
        for (int i = first; i < last; i++)
        {
            var a = outline[i] - offsets[i];
            var b = outline[(i + 1) % n] - offsets[(i + 1) % n];
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(b.X, b.Y);
        }
        // The strip: opaque on the inset outline, clear one pixel further out.
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var innerA = outline[i] - offsets[i];
            var innerB = outline[j] - offsets[j];
            var outerA = outline[i] + offsets[i];
            var outerB = outline[j] + offsets[j];
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.Vertex2f(innerA.X, innerA.Y);
            Rlgl.Color4ub(color.R, color.G, color.B, 0);
            Rlgl.Vertex2f(outerA.X, outerA.Y);
            Rlgl.Vertex2f(outerB.X, outerB.Y);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.Vertex2f(innerB.X, innerB.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float outward)
    {
        var d = b - a;
        float length = d.Length();
        return length > 1e-6f ? new Vector2(d.Y, -d.X) / length * outward : Vector2.Zero;
    }

    private void Reserve(int points)
    {
        if (_outline.Length >= points) return;
        int size = Math.Max(points, _outline.Length * 2);
        _outline = new Vector2[size];
        _offsets = new Vector2[size];
    }
}

using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Spatial;

namespace Tallora.Toolkit.Rendering;

/// <summary>
/// Passes every call on to another renderer and folds its arguments into a signature of the frame,
/// so a host can tell a frame that draws exactly what the last one drew (and slow down while idle).
/// </summary>
/// <remarks>
/// Texts count by value (the characters drawn), so a label given an equal string each frame is no
/// change; pictures count by identity and version.
/// </remarks>
public sealed class ChangeTrackingRenderer(IRenderer inner) : IRenderer
{
    private FrameHash _hash = FrameHash.Start();

    /// <summary>The signature of what was drawn since <see cref="BeginFrame"/>.</summary>
    public ulong Signature => _hash.Value;

    /// <summary>Starts a new signature.</summary>
    public void BeginFrame() => _hash = FrameHash.Start();

    private void Mix(ulong value) => _hash.Mix(value);
    private void Mix(float value) => _hash.Mix(value);
    private void Mix(Vector2 v) => _hash.Mix(v);
    private void Mix(RectF r) => _hash.Mix(r);
    private void Mix(Color c) => _hash.Mix(c);
    private void Mix(object? o) => _hash.Mix(o);

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => inner.MeasureWidth(text, fontSize);

    /// <inheritdoc />
    public float LineHeight(float fontSize) => inner.LineHeight(fontSize);

    /// <inheritdoc />
    public void SetTransform(in Matrix3x2 localToCanvas)
    {
        Mix(1);
        _hash.Mix(localToCanvas);
        inner.SetTransform(localToCanvas);
    }

    /// <inheritdoc />
    public void FillRect(RectF rect, Color color)
    {
        Mix(2); Mix(rect); Mix(color);
        inner.FillRect(rect, color);
    }

    /// <inheritdoc />
    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        Mix(3); Mix(rect); Mix(radius); Mix(color);
        inner.FillRoundedRect(rect, radius, color);
    }

    /// <inheritdoc />
    public void StrokeRect(RectF rect, float thickness, Color color)
    {
        Mix(4); Mix(rect); Mix(thickness); Mix(color);
        inner.StrokeRect(rect, thickness, color);
    }

    /// <inheritdoc />
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        Mix(5); Mix(from); Mix(to); Mix(thickness); Mix(color);
        inner.DrawLine(from, to, thickness, color);
    }

    /// <inheritdoc />
    public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PixelImage? image, Color color)
    {
        Mix(6);
        foreach (var p in points) Mix(p);
        foreach (var uv in uvs) Mix(uv);
        Mix(image);
        Mix((ulong)(image?.Version ?? 0));
        Mix(color);
        inner.FillPolygon(points, uvs, image, color);
    }

    /// <inheritdoc />
    public void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint)
    {
        Mix(7); Mix(image); Mix((ulong)image.Version); Mix(dest); Mix(sourceUv); Mix(tint);
        inner.DrawImage(image, dest, sourceUv, tint);
    }

    /// <inheritdoc />
    public void DrawText(string text, int start, int length, Vector2 position, float fontSize, Color color)
    {
        Mix(8); _hash.Mix(text.AsSpan(start, length)); Mix(position); Mix(fontSize); Mix(color);
        inner.DrawText(text, start, length, position, fontSize, color);
    }

    /// <inheritdoc />
    public void PushClip(RectF canvasRect)
    {
        Mix(9); Mix(canvasRect);
        inner.PushClip(canvasRect);
    }

    /// <inheritdoc />
    public void PopClip()
    {
        Mix(10);
        inner.PopClip();
    }

    /// <inheritdoc />
    public void DrawScene(Viewport3D viewport, RectF rect, float opacity)
    {
        // A turning figure changes its poses every frame, so the scene counts as drawn anew.
        Mix(11); Mix(viewport); Mix(rect); Mix(opacity);
        var draws = viewport.Draws;
        for (int i = 0; i < draws.Count; i++)
        {
            _hash.Mix(draws[i].Pose);
            Mix(draws[i].Material);
        }
        inner.DrawScene(viewport, rect, opacity);
    }
}

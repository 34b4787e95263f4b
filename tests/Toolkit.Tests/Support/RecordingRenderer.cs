/*
 * Records drawing so that tests can check what was drawn, in which order and where. SetTransform
 * stores the current transform, and the drawing calls after it add a Call that carries it. Text
 * sizes come from a fixed-width measurer. Call Clear before a frame to see that frame's calls
 * alone.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Tests.Support;

/// <summary>Remembers every draw call of a frame, with the transform and colour it was made with.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly FixedWidthTextMeasurer _measurer = new();
    private Matrix3x2 _transform = Matrix3x2.Identity;

    /// <summary>
    /// Rect stays empty for lines and polygons, Text is set for texts alone, and Points for
    /// polygons alone. Rect is as passed in, before Transform is applied.
    /// </summary>
    public sealed record Call(string Kind, RectF Rect, Color Color, Matrix3x2 Transform, string? Text = null, int Points = 0);

    public List<Call> Calls { get; } = new();
    public List<RectF> Clips { get; } = new();
    public List<Vector2[]> Polygons { get; } = new();

    public void Clear()
    {
        Calls.Clear();
        Polygons.Clear();
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => _measurer.MeasureWidth(text, fontSize);
    public float LineHeight(float fontSize) => _measurer.LineHeight(fontSize);
    public void SetTransform(in Matrix3x2 localToCanvas) => _transform = localToCanvas;
    public void FillRect(RectF rect, Color color) => Calls.Add(new("rect", rect, color, _transform));
    public void FillRoundedRect(RectF rect, float radius, Color color) => Calls.Add(new("rounded", rect, color, _transform));
    public void StrokeRect(RectF rect, float thickness, Color color) => Calls.Add(new("stroke", rect, color, _transform));
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add(new("line", default, color, _transform));
    public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PixelImage? image, Color color)
    {
        Calls.Add(new("polygon", default, color, _transform, Points: points.Length));
        // A span can't be kept beyond the call, so the points are copied.
        Polygons.Add(points.ToArray());
    }
    public void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint) => Calls.Add(new("image", dest, tint, _transform));
    /// <summary>
    /// Records the position as a rectangle without size, and just the stretch of the string that
    /// was drawn.
    /// </summary>
    public void DrawText(string text, int start, int length, Vector2 position, float fontSize, Color color) =>
        Calls.Add(new("text", new RectF(position.X, position.Y, 0, 0), color, _transform, text.Substring(start, length)));
    public void PushClip(RectF canvasRect) => Clips.Add(canvasRect);
    public void PopClip() { }
}

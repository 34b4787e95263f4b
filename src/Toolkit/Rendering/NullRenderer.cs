using System.Numerics;
using Tallora.Toolkit.Geometry;

namespace Tallora.Toolkit.Rendering;

/// <summary>A renderer that draws nothing; text is measured by the measurer it is given.</summary>
public sealed class NullRenderer(ITextMeasurer measurer) : IRenderer
{
    /// <summary>Calls to draw methods since creation (lets benchmarks see how much was drawn).</summary>
    public long DrawCalls { get; private set; }

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => measurer.MeasureWidth(text, fontSize);
    /// <inheritdoc />
    public float LineHeight(float fontSize) => measurer.LineHeight(fontSize);
    /// <inheritdoc />
    public void SetTransform(in Matrix3x2 localToCanvas) { }
    /// <inheritdoc />
    public void FillRect(RectF rect, Color color) => DrawCalls++;
    /// <inheritdoc />
    public void FillRoundedRect(RectF rect, float radius, Color color) => DrawCalls++;
    /// <inheritdoc />
    public void StrokeRect(RectF rect, float thickness, Color color) => DrawCalls++;
    /// <inheritdoc />
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => DrawCalls++;
    /// <inheritdoc />
    public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PixelImage? image, Color color) => DrawCalls++;
    /// <inheritdoc />
    public void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint) => DrawCalls++;
    /// <inheritdoc />
    public void DrawText(string text, int start, int length, Vector2 position, float fontSize, Color color) => DrawCalls++;
    /// <inheritdoc />
    public void PushClip(RectF canvasRect) { }
    /// <inheritdoc />
    public void PopClip() { }
}

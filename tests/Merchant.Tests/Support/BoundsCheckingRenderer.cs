using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Merchant.Tests.Support;

/// <summary>
/// Draws nothing, and remembers every line of text with the canvas rectangle it covers (its measured
/// width by a line's height) and the clip in force, for checks of where text lands.
/// </summary>
/// <param name="advanceRatio">Each character's advance as a share of the font size: 0.6 is wider than the
/// window's font on average, for checks that a text fits.</param>
public sealed class BoundsCheckingRenderer(float advanceRatio = 0.5f) : IRenderer
{
    private readonly FixedWidthTextMeasurer _measurer = new() { AdvanceRatio = advanceRatio };
    private readonly Stack<RectF> _clips = new();
    private Matrix3x2 _transform = Matrix3x2.Identity;

    public sealed record Text(string Whole, int Start, int Length, RectF Bounds, RectF? Clip)
    {
        public string Shown => Whole.Substring(Start, Length);

        /// <summary>The part of the text's rectangle that the clip lets show; empty when none does.</summary>
        public RectF Visible => Clip is { } clip ? Intersect(Bounds, clip) : Bounds;
    }

    public List<Text> Texts { get; } = new();

    public static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.Right, b.Right), bottom = MathF.Min(a.Bottom, b.Bottom);
        return right <= x || bottom <= y ? new RectF(x, y, 0, 0) : new RectF(x, y, right - x, bottom - y);
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => _measurer.MeasureWidth(text, fontSize);
    public float LineHeight(float fontSize) => _measurer.LineHeight(fontSize);
    public void SetTransform(in Matrix3x2 localToCanvas) => _transform = localToCanvas;
    public void FillRect(RectF rect, Color color) { }
    public void FillRoundedRect(RectF rect, float radius, Color color) { }
    public void StrokeRect(RectF rect, float thickness, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PixelImage? image, Color color) { }
    public void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint) { }

    public void DrawText(string text, int start, int length, Vector2 position, float fontSize, Color color)
    {
        if (length <= 0) return;
        float width = MeasureWidth(text.AsSpan(start, length), fontSize), height = LineHeight(fontSize);
        var bounds = RectF.Bounding(
            Vector2.Transform(position, _transform),
            Vector2.Transform(position + new Vector2(width, 0), _transform),
            Vector2.Transform(position + new Vector2(width, height), _transform),
            Vector2.Transform(position + new Vector2(0, height), _transform));
        Texts.Add(new Text(text, start, length, bounds, _clips.Count > 0 ? _clips.Peek() : null));
    }

    public void PushClip(RectF canvasRect) => _clips.Push(_clips.Count > 0 ? Intersect(_clips.Peek(), canvasRect) : canvasRect);
    public void PopClip() => _clips.Pop();
}

/*
 * Stands in for a real renderer where a test asks how much text work a frame does. Measuring and
 * drawing text add to the counters, and the sizes come from a fixed-width measurer, so layout gets
 * steady results without a font. Other drawing is ignored. The counters run on over frames until
 * Reset is called, so a test resets before the frame it wants to count.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Tests.Support;

/// <summary>Draws nothing and counts the text work of a frame: measurements, texts drawn and their characters.</summary>
public sealed class CountingRenderer : IRenderer
{
    private readonly FixedWidthTextMeasurer _measurer = new();

    public int Measured { get; private set; }
    public long MeasuredCharacters { get; private set; }
    public int Drawn { get; private set; }
    public long DrawnCharacters { get; private set; }
    public List<(string Text, Vector2 Position)> Texts { get; } = new();

    public void Reset()
    {
        Measured = Drawn = 0;
        MeasuredCharacters = DrawnCharacters = 0;
        Texts.Clear();
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        // Counts calls, not distinct texts: the same text measured twice counts twice.
        Measured++;
        MeasuredCharacters += text.Length;
        return _measurer.MeasureWidth(text, fontSize);
    }

    public float LineHeight(float fontSize) => _measurer.LineHeight(fontSize);

    public void DrawText(string text, int start, int length, Vector2 position, float fontSize, Color color)
    {
        Drawn++;
        DrawnCharacters += length;
        // Keeps at most 100 texts of up to 200 characters, so that huge texts don't fill memory
        // with copies; the counters above still take in the full length.
        if (Texts.Count < 100) Texts.Add((text.Substring(start, Math.Min(length, 200)), position));
    }

    public void SetTransform(in Matrix3x2 localToCanvas) { }
    public void FillRect(RectF rect, Color color) { }
    public void FillRoundedRect(RectF rect, float radius, Color color) { }
    public void StrokeRect(RectF rect, float thickness, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PixelImage? image, Color color) { }
    public void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint) { }
    public void PushClip(RectF canvasRect) { }
    public void PopClip() { }
}

using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Spatial;

namespace Tallora.Toolkit.Rendering;

/// <summary>
/// Records a frame's draw calls, to be drawn later (or not at all, when the frame turns out to show
/// what the last one showed). Text is measured by the renderer it was made for, at once. Once its
/// buffers have grown to a frame's size, recording allocates nothing.
/// </summary>
public sealed class DisplayList(ITextMeasurer measurer) : IRenderer
{
    private enum Kind : byte { Transform, Rect, RoundedRect, Stroke, Line, Polygon, Image, Text, PushClip, PopClip, Scene }

    private struct Command
    {
        public Kind Kind;
        public RectF Rect;
        public RectF Uv;
        public Vector2 A, B;
        public float Value;
        public Color Color;
        public int Start, Length;
        public object? Item;
        public Matrix3x2 Matrix;
    }

    private Command[] _commands = new Command[256];
    private Vector2[] _points = new Vector2[256];
    private int _count, _pointCount;

    /// <summary>How many calls are recorded.</summary>
    public int Count => _count;

    /// <summary>Forgets the recorded calls (keeping the buffers).</summary>
    public void Clear()
    {
        // Texts and pictures are let go, so a list kept between frames holds nothing alive.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _pointCount = 0;
    }

    /// <summary>Draws the recorded calls, in order, with <paramref name="renderer"/>.</summary>
    public void Replay(IRenderer renderer)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            switch (c.Kind)
            {
                case Kind.Transform: renderer.SetTransform(c.Matrix); break;
                case Kind.Rect: renderer.FillRect(c.Rect, c.Color); break;
                case Kind.RoundedRect: renderer.FillRoundedRect(c.Rect, c.Value, c.Color); break;
                case Kind.Stroke: renderer.StrokeRect(c.Rect, c.Value, c.Color); break;
                case Kind.Line: renderer.DrawLine(c.A, c.B, c.Value, c.Color); break;
                case Kind.Polygon:
                    {
                        var points = new ReadOnlySpan<Vector2>(_points, c.Start, c.Length);
                        var uvs = c.Value > 0 ? new ReadOnlySpan<Vector2>(_points, c.Start + c.Length, c.Length) : default;
                        renderer.FillPolygon(points, uvs, (PixelImage?)c.Item, c.Color);
                        break;
                    }
                case Kind.Image: renderer.DrawImage((PixelImage)c.Item!, c.Rect, c.Uv, c.Color); break;
                case Kind.Text: renderer.DrawText((string)c.Item!, c.Start, c.Length, c.A, c.Value, c.Color); break;
                case Kind.PushClip: renderer.PushClip(c.Rect); break;
                case Kind.PopClip: renderer.PopClip(); break;
                case Kind.Scene: renderer.DrawScene((Viewport3D)c.Item!, c.Rect, c.Value); break;
            }
        }
    }

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => measurer.MeasureWidth(text, fontSize);

    /// <inheritdoc />
    public float LineHeight(float fontSize) => measurer.LineHeight(fontSize);

    /// <inheritdoc />
    public void SetTransform(in Matrix3x2 localToCanvas) => Add(Kind.Transform).Matrix = localToCanvas;

    /// <inheritdoc />
    public void FillRect(RectF rect, Color color)
    {
        ref var c = ref Add(Kind.Rect);
        c.Rect = rect;
        c.Color = color;
    }

    /// <inheritdoc />
    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        ref var c = ref Add(Kind.RoundedRect);
        c.Rect = rect;
        c.Value = radius;
        c.Color = color;
    }

    /// <inheritdoc />
    public void StrokeRect(RectF rect, float thickness, Color color)
    {
        ref var c = ref Add(Kind.Stroke);
        c.Rect = rect;
        c.Value = thickness;
        c.Color = color;
    }

    /// <inheritdoc />
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ref var c = ref Add(Kind.Line);
        c.A = from;
        c.B = to;
        c.Value = thickness;
        c.Color = color;
    }

    /// <inheritdoc />
    public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PixelImage? image, Color color)
    {
        bool withUvs = uvs.Length >= points.Length && points.Length > 0;
        int needed = _pointCount + points.Length * (withUvs ? 2 : 1);
        if (needed > _points.Length) Array.Resize(ref _points, Math.Max(needed, _points.Length * 2));
        ref var c = ref Add(Kind.Polygon);
        c.Start = _pointCount;
        c.Length = points.Length;
        c.Value = withUvs ? 1 : 0;
        c.Item = image;
        c.Color = color;
        points.CopyTo(_points.AsSpan(_pointCount));
        _pointCount += points.Length;
        if (withUvs)
        {
            uvs[..points.Length].CopyTo(_points.AsSpan(_pointCount));
            _pointCount += points.Length;
        }
    }

    /// <inheritdoc />
    public void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint)
    {
        ref var c = ref Add(Kind.Image);
        c.Item = image;
        c.Rect = dest;
        c.Uv = sourceUv;
        c.Color = tint;
    }

    /// <inheritdoc />
    public void DrawText(string text, int start, int length, Vector2 position, float fontSize, Color color)
    {
        ref var c = ref Add(Kind.Text);
        c.Item = text;
        c.Start = start;
        c.Length = length;
        c.A = position;
        c.Value = fontSize;
        c.Color = color;
    }

    /// <inheritdoc />
    public void PushClip(RectF canvasRect) => Add(Kind.PushClip).Rect = canvasRect;

    /// <inheritdoc />
    public void PopClip() => Add(Kind.PopClip);

    /// <inheritdoc />
    public void DrawScene(Viewport3D viewport, RectF rect, float opacity)
    {
        // The viewport's solids were collected for this frame and stay as they are until it is drawn.
        ref var c = ref Add(Kind.Scene);
        c.Item = viewport;
        c.Rect = rect;
        c.Value = opacity;
    }

    private ref Command Add(Kind kind)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c.Kind = kind;
        return ref c;
    }
}

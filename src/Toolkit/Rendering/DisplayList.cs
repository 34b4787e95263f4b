using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Spatial;

namespace Tallora.Toolkit.Rendering;

/// <summary>
/// Records a frame's draw calls, to be drawn later (or not at all, when the frame turns out to show
/// what the last one showed). Text is measured by the renderer it was made for, at once. Once its
/// buffers have grown to a frame's size, recording allocates nothing.
/// </summary>
/// <remarks>
/// Each call is recorded with a key (its arguments by value, with the transform and clip it is drawn
/// under) and its bounds on the canvas, so that two lists can be compared for the regions where
/// their pictures differ (<see cref="CollectDamage"/>) and a list drawn again inside one region only
/// (<see cref="Replay(IRenderer, RectF, int)"/>).
/// </remarks>
public sealed partial class DisplayList(ITextMeasurer measurer) : IRenderer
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
        // A transform's own matrix; for a drawing call, the transform in force.
        public Matrix3x2 Matrix;
        // A drawing call's clip in force (canvas units), and a picture's version when it was recorded.
        public RectF Clip;
        public int Version;
        // A hash of the arguments, with the transform and clip in force: different keys draw
        // different calls; equal keys are checked call by call (Alike) before a picture counts as kept.
        public ulong Key;
        // Where the call may touch the canvas, already cut by the clip in force; empty for state calls.
        public RectF Bounds;
        // The transform and clip the call is drawn under.
        public ulong State;
        // A 3-D scene's collection number, and where on the canvas its picture changed since the
        // collection before (null: anywhere).
        public long Collection;
        public RectF? Changed;
        // The viewport's revision: equal revisions of one viewport show the same scene.
        public long Revision;
    }

    private Command[] _commands = new Command[256];
    private Vector2[] _points = new Vector2[256];
    private int _count, _pointCount;

    /// <summary>How many calls are recorded.</summary>
    public int Count => _count;

    /// <summary>
    /// A signature of the recorded frame, from every call's key: two lists with different signatures
    /// draw different pictures. Equal signatures are only a hint: <see cref="DrawsAlike"/> tells, call
    /// by call, whether a frame shows what the last one showed.
    /// </summary>
    public ulong Signature
    {
        get
        {
            var hash = FrameHash.Start();
            for (int i = 0; i < _count; i++) hash.Mix(_commands[i].Key);
            return hash.Value;
        }
    }

    /// <summary>Whether the frame draws a 3-D scene (which needs a depth buffer where it is drawn).</summary>
    public bool HasScene { get; private set; }

    /// <summary>Forgets the recorded calls (keeping the buffers).</summary>
    public void Clear()
    {
        HasScene = false;
        // Texts and pictures are let go, so a list kept between frames holds nothing alive.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _pointCount = 0;
        ResetState();
    }

    /// <summary>Draws the recorded calls, in order, with <paramref name="renderer"/>.</summary>
    public void Replay(IRenderer renderer)
    {
        for (int i = 0; i < _count; i++) ReplayOne(renderer, ref _commands[i]);
    }

    private void ReplayOne(IRenderer renderer, ref Command c)
    {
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

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => measurer.MeasureWidth(text, fontSize);

    /// <inheritdoc />
    public float LineHeight(float fontSize) => measurer.LineHeight(fontSize);

    /// <inheritdoc />
    public void SetTransform(in Matrix3x2 localToCanvas)
    {
        ref var c = ref Add(Kind.Transform);
        c.Matrix = localToCanvas;
        SetState(ref c, localToCanvas);
    }

    /// <inheritdoc />
    public void FillRect(RectF rect, Color color)
    {
        ref var c = ref Add(Kind.Rect);
        c.Rect = rect;
        c.Color = color;
        var key = KeyFor(c.Kind);
        key.Mix(rect); key.Mix(color);
        Finish(ref c, key, rect);
    }

    /// <inheritdoc />
    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        ref var c = ref Add(Kind.RoundedRect);
        c.Rect = rect;
        c.Value = radius;
        c.Color = color;
        var key = KeyFor(c.Kind);
        key.Mix(rect); key.Mix(radius); key.Mix(color);
        Finish(ref c, key, rect);
    }

    /// <inheritdoc />
    public void StrokeRect(RectF rect, float thickness, Color color)
    {
        ref var c = ref Add(Kind.Stroke);
        c.Rect = rect;
        c.Value = thickness;
        c.Color = color;
        var key = KeyFor(c.Kind);
        key.Mix(rect); key.Mix(thickness); key.Mix(color);
        Finish(ref c, key, Inflate(Normalised(rect), thickness));
    }

    /// <inheritdoc />
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ref var c = ref Add(Kind.Line);
        c.A = from;
        c.B = to;
        c.Value = thickness;
        c.Color = color;
        var key = KeyFor(c.Kind);
        key.Mix(from); key.Mix(to); key.Mix(thickness); key.Mix(color);
        Finish(ref c, key, Inflate(RectF.Bounding(from, to, from, to), thickness / 2));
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
        var key = KeyFor(c.Kind);
        foreach (var p in points) key.Mix(p);
        if (withUvs)
        {
            uvs[..points.Length].CopyTo(_points.AsSpan(_pointCount));
            _pointCount += points.Length;
            foreach (var uv in uvs[..points.Length]) key.Mix(uv);
        }
        c.Version = image?.Version ?? 0;
        key.Mix(image); key.Mix((ulong)c.Version); key.Mix(color);
        Finish(ref c, key, BoundsOf(points));
    }

    /// <inheritdoc />
    public void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint)
    {
        ref var c = ref Add(Kind.Image);
        c.Item = image;
        c.Rect = dest;
        c.Uv = sourceUv;
        c.Color = tint;
        c.Version = image.Version;
        var key = KeyFor(c.Kind);
        key.Mix(image); key.Mix((ulong)image.Version); key.Mix(dest); key.Mix(sourceUv); key.Mix(tint);
        Finish(ref c, key, dest);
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
        var drawn = text.AsSpan(start, length);
        var key = KeyFor(c.Kind);
        key.Mix(drawn); key.Mix(position); key.Mix(fontSize); key.Mix(color);
        Finish(ref c, key, TextBounds(drawn, position, fontSize));
    }

    /// <inheritdoc />
    public void PushClip(RectF canvasRect)
    {
        ref var c = ref Add(Kind.PushClip);
        c.Rect = canvasRect;
        EnterClip(ref c, canvasRect);
    }

    /// <inheritdoc />
    public void PopClip()
    {
        ref var c = ref Add(Kind.PopClip);
        LeaveClip(ref c);
    }

    /// <inheritdoc />
    public void DrawScene(Viewport3D viewport, RectF rect, float opacity)
    {
        // The viewport's solids were collected for this frame and stay as they are until it is drawn.
        HasScene = true;
        ref var c = ref Add(Kind.Scene);
        c.Item = viewport;
        c.Rect = rect;
        c.Value = opacity;
        var key = KeyFor(c.Kind);
        key.Mix(viewport); key.Mix(rect); key.Mix(opacity);
        MixScene(ref key, viewport);
        NoteSceneChange(ref c, key, viewport, rect);
        Finish(ref c, key, rect);
    }

    private ref Command Add(Kind kind)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c.Kind = kind;
        return ref c;
    }
}

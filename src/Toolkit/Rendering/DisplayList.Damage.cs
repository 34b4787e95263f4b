using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Spatial;

namespace Tallora.Toolkit.Rendering;

public sealed partial class DisplayList
{
    // Nothing is clipped until a clip is pushed.
    private static readonly RectF Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);

    private Matrix3x2 _transform = Matrix3x2.Identity;
    private ulong _transformKey;
    private RectF[] _clips = new RectF[16];
    private ulong[] _clipKeys = new ulong[16];
    private int _clipDepth;

    private RectF CurrentClip => _clipDepth > 0 ? _clips[_clipDepth - 1] : Unclipped;
    private ulong CurrentClipKey => _clipDepth > 0 ? _clipKeys[_clipDepth - 1] : 0;

    /// <summary>
    /// Adds to <paramref name="damage"/> the canvas regions where this list's picture may differ from
    /// that of <paramref name="drawn"/> (the list drawn last). Lists that draw alike add nothing.
    /// </summary>
    /// <remarks>
    /// Calls are matched by position: the common run at the start and at the end is skipped, and in
    /// between, both lists' calls that differ (pairwise, when the lists are as long) add their bounds.
    /// A pixel outside every region is touched by the same calls, in the same order, in both lists.
    /// </remarks>
    public void CollectDamage(DisplayList drawn, DamageRegions damage)
    {
        var before = drawn._commands;
        var after = _commands;
        int na = drawn._count, nb = _count;
        int prefix = 0;
        while (prefix < na && prefix < nb && Alike(drawn, prefix, this, prefix)) prefix++;
        int suffix = 0;
        while (suffix < na - prefix && suffix < nb - prefix && Alike(drawn, na - 1 - suffix, this, nb - 1 - suffix)) suffix++;
        if (na == nb)
        {
            for (int i = prefix; i < na - suffix; i++)
            {
                if (Alike(drawn, i, this, i)) continue;
                if (SceneChangedOnlyWithin(in before[i], in after[i]) is { } changed)
                {
                    damage.Add(changed);
                    continue;
                }
                damage.Add(before[i].Bounds);
                damage.Add(after[i].Bounds);
            }
            return;
        }
        for (int i = prefix; i < na - suffix; i++) damage.Add(before[i].Bounds);
        for (int i = prefix; i < nb - suffix; i++) damage.Add(after[i].Bounds);
    }

    /// <summary>
    /// Draws, in order, only the recorded calls that may touch <paramref name="region"/> (canvas
    /// units), with the transforms and clips they were recorded under. The renderer is expected to
    /// cut drawing to the region itself (a scissor); this only leaves out what cannot reach it.
    /// </summary>
    /// <remarks>Drawing calls before <paramref name="from"/> are left out too (see <see cref="FirstVisible"/>).</remarks>
    public void Replay(IRenderer renderer, RectF region, int from = 0)
    {
        // Depth of clips left out because they miss the region, with everything drawn inside them.
        int skipped = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            switch (c.Kind)
            {
                case Kind.Transform:
                    renderer.SetTransform(c.Matrix);
                    break;
                case Kind.PushClip:
                    if (skipped > 0 || c.Bounds.Intersect(region).Width <= 0) skipped++;
                    else renderer.PushClip(c.Rect);
                    break;
                case Kind.PopClip:
                    if (skipped > 0) skipped--;
                    else renderer.PopClip();
                    break;
                default:
                    if (skipped == 0 && i >= from && Meets(c.Bounds, region)) ReplayOne(renderer, ref c);
                    break;
            }
        }
    }

    /// <summary>
    /// The first call whose drawing can show in <paramref name="region"/>: the last opaque 3-D scene
    /// (full opacity, opaque background) that covers all of the region, with
    /// <paramref name="margin"/> to spare for rounding to pixels, hides every call before it. 0 when
    /// none covers it.
    /// </summary>
    public int FirstVisible(RectF region, float margin)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var c = ref _commands[i];
            if (c.Kind != Kind.Scene || c.Value < 1 || ((Viewport3D)c.Item!).Background.A != 255) continue;
            var b = c.Bounds;
            if (b.X + margin <= region.X && b.Y + margin <= region.Y && b.Right - margin >= region.Right && b.Bottom - margin >= region.Bottom)
                return i;
        }
        return 0;
    }

    /// <summary>
    /// Whether this list draws exactly what <paramref name="drawn"/> drew: the same calls in the same
    /// order, each with the same arguments by value (texts by their characters, polygons by their
    /// points, pictures by identity and version, 3-D scenes by their viewport's collections) under the
    /// same transform and clip. No hash decides it, so no collision can hide a change.
    /// </summary>
    public bool DrawsAlike(DisplayList drawn)
    {
        if (drawn._count != _count) return false;
        for (int i = 0; i < _count; i++)
            if (!Alike(drawn, i, this, i)) return false;
        return true;
    }

    // Call i of one list against call j of another, by value. The key is the quick refusal; equal keys
    // are no proof, so the arguments themselves are compared.
    private static bool Alike(DisplayList a, int i, DisplayList b, int j)
    {
        ref var x = ref a._commands[i];
        ref var y = ref b._commands[j];
        if (x.Key != y.Key || x.Kind != y.Kind || x.Matrix != y.Matrix || x.Clip != y.Clip) return false;
        return x.Kind switch
        {
            Kind.Transform => true,
            Kind.Rect or Kind.RoundedRect or Kind.Stroke => x.Rect == y.Rect && x.Value == y.Value && x.Color == y.Color,
            Kind.Line => x.A == y.A && x.B == y.B && x.Value == y.Value && x.Color == y.Color,
            Kind.Polygon => ReferenceEquals(x.Item, y.Item) && x.Version == y.Version && x.Color == y.Color && x.Value == y.Value
                && a._points.AsSpan(x.Start, x.Length * (x.Value > 0 ? 2 : 1)).SequenceEqual(b._points.AsSpan(y.Start, y.Length * (y.Value > 0 ? 2 : 1))),
            Kind.Image => ReferenceEquals(x.Item, y.Item) && x.Version == y.Version && x.Rect == y.Rect && x.Uv == y.Uv && x.Color == y.Color,
            Kind.Text => x.A == y.A && x.Value == y.Value && x.Color == y.Color
                && ((string)x.Item!).AsSpan(x.Start, x.Length).SequenceEqual(((string)y.Item!).AsSpan(y.Start, y.Length)),
            Kind.PushClip => x.Bounds == y.Bounds && x.Start == y.Start,
            Kind.PopClip => x.Start == y.Start,
            // The viewport's solids live in it, not here: the scene is alike when no collection since
            // changed its picture.
            Kind.Scene => ReferenceEquals(x.Item, y.Item) && x.Rect == y.Rect && x.Value == y.Value && x.Revision == y.Revision,
            _ => false,
        };
    }

    /// <summary>Calls <paramref name="visit"/> with every picture the recorded calls draw (once per call).</summary>
    public void VisitImages(Action<PixelImage> visit)
    {
        for (int i = 0; i < _count; i++)
            if (_commands[i].Item is PixelImage image) visit(image);
    }

    /// <summary>Exchanges the recorded calls of two lists (keeping both lists' buffers in use), so a host can keep the list it drew last.</summary>
    public void SwapWith(DisplayList other)
    {
        (_commands, other._commands) = (other._commands, _commands);
        (_points, other._points) = (other._points, _points);
        (_count, other._count) = (other._count, _count);
        (_pointCount, other._pointCount) = (other._pointCount, _pointCount);
        ResetState();
        other.ResetState();
    }

    // When the same viewport is drawn in the same place, under the same transform and clip and at
    // the same opacity, in consecutive collections, only the part its own scene reports changed.
    private static RectF? SceneChangedOnlyWithin(in Command before, in Command after)
    {
        if (after.Kind != Kind.Scene || before.Kind != Kind.Scene || !ReferenceEquals(before.Item, after.Item)) return null;
        if (before.Rect != after.Rect || before.Value != after.Value || before.State != after.State) return null;
        if (after.Collection != before.Collection + 1) return null;
        return after.Changed;
    }

    private void NoteSceneChange(ref Command c, FrameHash key, Viewport3D viewport, RectF rect)
    {
        c.Collection = viewport.Collections;
        c.Revision = viewport.Revision;
        if (viewport.ChangedArea is not { } area)
        {
            c.Changed = null;
            return;
        }
        // The area is in the viewport's units, from the top left of its rectangle.
        Finish(ref c, key, new RectF(rect.X + area.X, rect.Y + area.Y, area.Width, area.Height));
        c.Changed = area.Width > 0 && area.Height > 0 ? c.Bounds : new RectF(0, 0, 0, 0);
    }

    private static bool Meets(RectF bounds, RectF region) =>
        bounds.Width > 0 && bounds.Height > 0 && bounds.X < region.Right && region.X < bounds.Right
        && bounds.Y < region.Bottom && region.Y < bounds.Bottom;

    private void ResetState()
    {
        _transform = Matrix3x2.Identity;
        _transformKey = 0;
        _clipDepth = 0;
    }

    private void SetState(ref Command c, in Matrix3x2 localToCanvas)
    {
        var key = FrameHash.Start();
        key.Mix(localToCanvas);
        _transform = localToCanvas;
        _transformKey = key.Value;
        c.Key = _transformKey;
        c.Bounds = default;
        c.Clip = default;
    }

    private void EnterClip(ref Command c, RectF canvasRect)
    {
        var clip = Normalised(canvasRect).Intersect(CurrentClip);
        var key = FrameHash.Start();
        key.Mix(clip);
        key.Mix((ulong)_clipDepth);
        if (_clipDepth == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
            Array.Resize(ref _clipKeys, _clipKeys.Length * 2);
        }
        _clips[_clipDepth] = clip;
        _clipKeys[_clipDepth] = key.Value;
        _clipDepth++;
        c.Key = key.Value;
        c.Start = _clipDepth;
        c.Matrix = default;
        c.Clip = default;
        // A clip's bounds are its rectangle: what is drawn inside it stays there.
        c.Bounds = clip;
    }

    private void LeaveClip(ref Command c)
    {
        if (_clipDepth > 0) _clipDepth--;
        c.Key = 0x5eed ^ (ulong)_clipDepth;
        c.Start = _clipDepth;
        c.Matrix = default;
        c.Clip = default;
        c.Bounds = default;
    }

    // A drawing call's key starts from the transform and clip it is drawn under.
    private FrameHash KeyFor(Kind kind)
    {
        var key = FrameHash.Start();
        key.Mix((ulong)kind);
        key.Mix(_transformKey);
        key.Mix(CurrentClipKey);
        return key;
    }

    // Records a drawing call's key and its bounds on the canvas, from bounds in its local units.
    private void Finish(ref Command c, FrameHash key, RectF local)
    {
        c.Key = key.Value;
        c.State = _transformKey ^ (CurrentClipKey * 31);
        c.Matrix = _transform;
        c.Clip = CurrentClip;
        var m = _transform;
        var r = Normalised(local);
        var canvas = RectF.Bounding(
            Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.Right, r.Y), m),
            Vector2.Transform(new Vector2(r.Right, r.Bottom), m), Vector2.Transform(new Vector2(r.X, r.Bottom), m));
        c.Bounds = float.IsFinite(canvas.Width) && float.IsFinite(canvas.Height) ? canvas.Intersect(CurrentClip) : CurrentClip;
    }

    private RectF TextBounds(ReadOnlySpan<char> drawn, Vector2 position, float fontSize)
    {
        // Glyphs may reach a little outside the line's box (overhangs, accents, descenders).
        float width = measurer.MeasureWidth(drawn, fontSize);
        float height = measurer.LineHeight(fontSize);
        float padX = MathF.Abs(fontSize) * 0.3f, padY = MathF.Abs(fontSize) * 0.25f;
        return new RectF(position.X - padX, position.Y - padY, width + 2 * padX, height + 2 * padY);
    }

    private static void MixScene(ref FrameHash key, Viewport3D viewport)
    {
        key.Mix(viewport.CameraPosition); key.Mix(viewport.CameraTarget); key.Mix(viewport.FieldOfView);
        key.Mix(viewport.LightDirection); key.Mix(viewport.Ambient); key.Mix(viewport.Background);
        var draws = viewport.Draws;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            key.Mix((ulong)d.Shape);
            key.Mix(d.Pose);
            key.Mix(d.Size);
            key.Mix(d.Material);
        }
    }

    private static RectF BoundsOf(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) return default;
        float minX = points[0].X, minY = points[0].Y, maxX = minX, maxY = minY;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    private static RectF Normalised(RectF r) =>
        new(MathF.Min(r.X, r.Right), MathF.Min(r.Y, r.Bottom), MathF.Abs(r.Width), MathF.Abs(r.Height));

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}

using System.Numerics;
using Tallora.Toolkit.Geometry;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// What a viewport's off-screen target holds, so the next frame redraws only where something
/// moved: the camera and light it was drawn with, and each model with its matrix. Where nothing
/// differs, the target already shows the scene; where a model moved, only the pixels under its
/// old and new place are drawn again (with everything else that falls there).
/// </summary>
internal sealed class SceneDamage
{
    // Pixels added round a changed box, for edges that reach a little past the projected corners.
    private const int Margin = 2;

    private readonly List<(BakedModel Model, Matrix4x4 Matrix)> _drawn = new();
    private SceneView? _view;

    /// <summary>The camera, light and size a scene is drawn with; a change in any redraws it all.</summary>
    internal readonly record struct SceneView(Vector3 Eye, Vector3 Target, float FieldOfView, Vector3 Light, float Ambient,
        Color Background, int Width, int Height)
    {
        /// <summary>From Raylib's world (already mirrored) to clip space, as BeginMode3D sets it up.</summary>
        public Matrix4x4 ViewProjection =>
            Matrix4x4.CreateLookAt(Eye, Target, Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180, Width / (float)Height, 0.05f, 1000f);
    }

    /// <summary>A rectangle of the target in GL's pixels (rows counted from the bottom).</summary>
    internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
    }

    /// <summary>
    /// The part of the target to draw again for <paramref name="models"/> seen by <paramref name="view"/>:
    /// null for all of it, an empty rectangle when the target shows them already.
    /// </summary>
    public PixelRect? Region(in SceneView view, IReadOnlyList<(BakedModel Model, Matrix4x4 Matrix)> models)
    {
        if (_view != view) return null;
        var viewProjection = view.ViewProjection;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int count = Math.Max(models.Count, _drawn.Count);
        for (int i = 0; i < count; i++)
        {
            var now = i < models.Count ? models[i] : default;
            var then = i < _drawn.Count ? _drawn[i] : default;
            if (now.Model == then.Model && now.Matrix == then.Matrix) continue;
            if (now.Model != null && !Extend(now.Model, now.Matrix * viewProjection, view, ref x0, ref y0, ref x1, ref y1)) return null;
            if (then.Model != null && !Extend(then.Model, then.Matrix * viewProjection, view, ref x0, ref y0, ref x1, ref y1)) return null;
        }
        if (x0 > x1 || y0 > y1) return new PixelRect(0, 0, 0, 0);
        int left = Math.Max(0, (int)MathF.Floor(x0) - Margin), bottom = Math.Max(0, (int)MathF.Floor(y0) - Margin);
        int right = Math.Min(view.Width, (int)MathF.Ceiling(x1) + Margin), top = Math.Min(view.Height, (int)MathF.Ceiling(y1) + Margin);
        if (right <= left || top <= bottom) return new PixelRect(0, 0, 0, 0);
        return new PixelRect(left, bottom, right - left, top - bottom);
    }

    /// <summary>Remembers what the target holds now.</summary>
    public void Drawn(in SceneView view, IReadOnlyList<(BakedModel Model, Matrix4x4 Matrix)> models)
    {
        _view = view;
        _drawn.Clear();
        for (int i = 0; i < models.Count; i++) _drawn.Add(models[i]);
    }

    // Grows the pixel box by a model's box projected on screen; false when part of it lies behind
    // the camera, where a projected box says nothing.
    private static bool Extend(BakedModel model, in Matrix4x4 toClip, in SceneView view, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var (min, max) = model.Bounds;
        if (min.X > max.X) return true;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1), toClip);
            if (clip.W < 1e-3f) return false;
            float x = (clip.X / clip.W + 1) * 0.5f * view.Width, y = (clip.Y / clip.W + 1) * 0.5f * view.Height;
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }
        return true;
    }
}

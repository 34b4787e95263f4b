using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Spatial;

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
        /// <summary>From Raylib's world (mirrored in z) to clip space, as BeginMode3D sets it up.</summary>
        public Matrix4x4 ViewProjection =>
            Matrix4x4.CreateScale(1, 1, -1) * ScenePerspective.ViewProjection(Eye with { Z = -Eye.Z }, Target with { Z = -Target.Z },
                FieldOfView, Width / (float)Height);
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
        var area = ScenePerspective.NoArea;
        int count = Math.Max(models.Count, _drawn.Count);
        for (int i = 0; i < count; i++)
        {
            var now = i < models.Count ? models[i] : default;
            var then = i < _drawn.Count ? _drawn[i] : default;
            if (now.Model == then.Model && now.Matrix == then.Matrix) continue;
            if (now.Model != null && !ScenePerspective.Extend(now.Model.Bounds.Min, now.Model.Bounds.Max, now.Matrix * viewProjection, ref area))
                return null;
            if (then.Model != null && !ScenePerspective.Extend(then.Model.Bounds.Min, then.Model.Bounds.Max, then.Matrix * viewProjection, ref area))
                return null;
        }
        if (area.X > area.Z || area.Y > area.W) return new PixelRect(0, 0, 0, 0);
        // From normalised device units (−1 to 1) to the target's pixels, rows from the bottom as GL counts them.
        int left = Math.Max(0, (int)MathF.Floor((area.X + 1) / 2 * view.Width) - Margin);
        int bottom = Math.Max(0, (int)MathF.Floor((area.Y + 1) / 2 * view.Height) - Margin);
        int right = Math.Min(view.Width, (int)MathF.Ceiling((area.Z + 1) / 2 * view.Width) + Margin);
        int top = Math.Min(view.Height, (int)MathF.Ceiling((area.W + 1) / 2 * view.Height) + Margin);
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
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tallora.Toolkit.Spatial;

/// <summary>
/// How a viewport's camera maps its scene onto the viewport's rectangle, and how far a model
/// reaches: what a host needs to know which part of the picture a moved model can change.
/// </summary>
public static class ScenePerspective
{
    // The camera's near and far planes (as Raylib's 3-D mode sets them up; only depth depends on them).
    private const float Near = 0.05f, Far = 1000f;

    private static readonly ConditionalWeakTable<IReadOnlyList<ScenePart>, StrongBox<(Vector3 Min, Vector3 Max)>> Bounds = new();

    /// <summary>
    /// From the scene's world (left-handed, y up) to clip space for a camera at <paramref name="eye"/>
    /// looking at <paramref name="target"/>, with a vertical field of view in degrees and the
    /// viewport's width over its height.
    /// </summary>
    public static Matrix4x4 ViewProjection(Vector3 eye, Vector3 target, float fieldOfViewDegrees, float aspect) =>
        Matrix4x4.CreateLookAtLeftHanded(eye, target, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 180,
            MathF.Max(aspect, 1e-3f), Near, Far);

    /// <summary>
    /// The box round a model's parts in its own units (each part's stretched box, turned and placed),
    /// worked out once per list. Min lies above max for a model without parts.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) BoundsOf(IReadOnlyList<ScenePart> parts) =>
        Bounds.GetValue(parts, static p => new StrongBox<(Vector3, Vector3)>(Measure(p))).Value;

    /// <summary>
    /// Grows <paramref name="area"/> (left, bottom, right, top in normalised device units, y up) by
    /// the box from <paramref name="min"/> to <paramref name="max"/> seen through <paramref name="toClip"/>.
    /// False when part of the box lies behind the camera, where its outline on screen says nothing.
    /// </summary>
    public static bool Extend(Vector3 min, Vector3 max, in Matrix4x4 toClip, ref Vector4 area)
    {
        if (min.X > max.X) return true;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1), toClip);
            if (clip.W < 1e-3f) return false;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            area = new Vector4(MathF.Min(area.X, x), MathF.Min(area.Y, y), MathF.Max(area.Z, x), MathF.Max(area.W, y));
        }
        return true;
    }

    /// <summary>An area for <see cref="Extend"/> to grow, covering nothing yet.</summary>
    public static Vector4 NoArea => new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    private static (Vector3, Vector3) Measure(IReadOnlyList<ScenePart> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            var pose = part.Pose;
            var half = part.Size / 2;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y,
                    (corner & 4) == 0 ? -half.Z : half.Z), pose);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }
}

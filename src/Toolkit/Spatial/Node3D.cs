using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Spatial;

/// <summary>
/// The 3-D transform of an element inside a <see cref="Viewport3D"/>: position, turn and scale,
/// relative to the nearest ancestor that has one. Elements without it pass their parent's on.
/// </summary>
public sealed class Node3D : Component
{
    /// <summary>Position in the parent's units.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Orientation relative to the parent.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Scale along the node's own axes.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>
    /// Turns the node about its own axes by <paramref name="eulerDegrees"/> (x, y and z, in degrees),
    /// on top of its present orientation. Turns add up; nothing resets them.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        if (eulerDegrees == Vector3.Zero) return;
        const float radians = MathF.PI / 180f;
        var turn = Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * radians, eulerDegrees.X * radians, eulerDegrees.Z * radians);
        // The turn is about the node's own axes, so it is applied before the orientation it already has.
        Rotation = Quaternion.Normalize(Quaternion.Concatenate(turn, Rotation));
    }

    /// <summary>
    /// The heading in degrees (−180 to 180): the angle about the vertical axis from the parent's +z
    /// to the node's own +z, positive towards +x (clockwise seen from above in the scene's frame).
    /// </summary>
    public float YawDegrees
    {
        get
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Rotation);
            return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        }
    }

    /// <summary>The matrix from the node's units to its parent's.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

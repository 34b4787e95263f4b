using System.Numerics;

namespace Tallora.Toolkit.Spatial;

/// <summary>
/// One solid of a model: a shape stretched to <see cref="Size"/>, turned by <see cref="Rotation"/>
/// and placed at <see cref="Position"/> in the model's own units (y up).
/// </summary>
/// <param name="Name">What the part is ("Head", "Sword"), for tests and tools.</param>
/// <param name="Shape">The solid.</param>
/// <param name="Position">The part's centre in the model's units.</param>
/// <param name="Size">The part's extent along its own x, y and z.</param>
/// <param name="Material">Its surface.</param>
public sealed record ScenePart(string Name, MeshShape Shape, Vector3 Position, Vector3 Size, Material3D Material)
{
    /// <summary>Turn in degrees about the part's x, y and z axes (applied in the order z, x, y).</summary>
    public Vector3 Rotation { get; init; }

    /// <summary>The matrix from the part's turned, unstretched frame to the model's units.</summary>
    public Matrix4x4 Pose =>
        Matrix4x4.CreateFromYawPitchRoll(Radians(Rotation.Y), Radians(Rotation.X), Radians(Rotation.Z))
        * Matrix4x4.CreateTranslation(Position);

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;
}

using System.Numerics;

namespace Tallora.Toolkit.Spatial;

/// <summary>One solid to draw in a viewport, in the viewport's world units.</summary>
/// <param name="Shape">The solid.</param>
/// <param name="Pose">From the part's turned, unstretched frame to world units.</param>
/// <param name="Size">The part's extent along its own axes.</param>
/// <param name="Material">Its surface.</param>
public readonly record struct SceneDraw(MeshShape Shape, Matrix4x4 Pose, Vector3 Size, Material3D Material);

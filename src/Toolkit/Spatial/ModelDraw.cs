using System.Numerics;

namespace Tallora.Toolkit.Spatial;

/// <summary>
/// One model to draw in a viewport: its parts, the surface that overrides theirs (or null), and the
/// matrix from the model's units to world units. A host may build the parts into one mesh once and
/// then only move it, since the parts of a template and its copies are the same list.
/// </summary>
/// <param name="Parts">The model's solids, in its own units.</param>
/// <param name="Surface">When set, the material of every part.</param>
/// <param name="World">From the model's units to the viewport's world units.</param>
public readonly record struct ModelDraw(IReadOnlyList<ScenePart> Parts, Material3D? Surface, Matrix4x4 World);

namespace Tallora.Toolkit.Spatial;

/// <summary>
/// The solids a 3-D scene is built from. Each fills a unit box centred on its origin before the
/// part's size stretches it; the axis of the round ones is y.
/// </summary>
public enum MeshShape
{
    /// <summary>A box.</summary>
    Cube,
    /// <summary>A ball.</summary>
    Sphere,
    /// <summary>A round column.</summary>
    Cylinder,
    /// <summary>A cone, its base at the bottom of the box and its tip at the top.</summary>
    Cone,
    /// <summary>A column with round ends: the size's x is the diameter, its y the whole length, ends included.</summary>
    Capsule,
}

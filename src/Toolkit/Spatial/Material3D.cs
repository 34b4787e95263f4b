using Tallora.Toolkit.Geometry;

namespace Tallora.Toolkit.Spatial;

/// <summary>The look of a 3-D surface: a colour, a finish and an optional pattern in a second colour.</summary>
/// <param name="Color">The surface colour.</param>
/// <param name="Finish">How it answers the light.</param>
public sealed record Material3D(Color Color, SurfaceFinish Finish = SurfaceFinish.Matte)
{
    /// <summary>The pattern laid over the colour.</summary>
    public SurfacePattern Pattern { get; init; }

    /// <summary>The pattern's colour.</summary>
    public Color PatternColor { get; init; } = Color.Black;

    /// <summary>Pattern cells per unit of length on the surface (the pattern is laid in world units, so it does not stretch with the part).</summary>
    public float PatternScale { get; init; } = 2f;
}

namespace Tallora.Toolkit.Spatial;

/// <summary>A pattern laid over a surface in its second colour, in world units across the surface.</summary>
public enum SurfacePattern
{
    /// <summary>One colour.</summary>
    Plain,
    /// <summary>A checkerboard of square tiles.</summary>
    Tiles,
    /// <summary>Parallel bands.</summary>
    Stripes,
    /// <summary>Thin lines on a square grid, as panel seams.</summary>
    Grid,
}

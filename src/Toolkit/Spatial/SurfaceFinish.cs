namespace Tallora.Toolkit.Spatial;

/// <summary>How a surface answers the light.</summary>
public enum SurfaceFinish
{
    /// <summary>Dull: diffuse light only (skin, cloth, stone).</summary>
    Matte,
    /// <summary>A soft sheen (leather, lacquer, polished wood).</summary>
    Satin,
    /// <summary>Strong, tight highlights and a darker body (steel, chrome).</summary>
    Metal,
    /// <summary>Lit from within: keeps its colour in shadow (visors, crystals, energy).</summary>
    Glow,
}

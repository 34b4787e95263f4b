using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Spatial;

/// <summary>
/// The solids drawn at an element's place in a <see cref="Viewport3D"/>. The parts are shared
/// between a template and its copies; swapping <see cref="Surface"/> restyles every part at once.
/// </summary>
public sealed class Model3D : Component
{
    /// <summary>
    /// The model's solids, in its own units. The list is taken as fixed once drawn: a window builds
    /// it into a mesh once and then only moves that, so a model that changes shape gets a new list.
    /// </summary>
    public IReadOnlyList<ScenePart> Parts { get; init; } = [];

    /// <summary>When set, every part is drawn with this material instead of its own.</summary>
    public Material3D? Surface { get; set; }

    /// <summary>The part with this name, or null.</summary>
    public ScenePart? Part(string name)
    {
        foreach (var p in Parts)
            if (p.Name == name) return p;
        return null;
    }
}

using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Spatial;

/// <summary>
/// A window into a small 3-D scene: the element's rectangle shows its descendants' <see cref="Model3D"/>s,
/// placed by their <see cref="Node3D"/>s, seen by one camera under one light. The scene is a
/// description only (parts, transforms, colours); the host decides how to draw it, and a host that
/// draws nothing still keeps every transform, so turning can be checked without a window.
/// </summary>
/// <remarks>
/// Scenes use the left-handed frame of game scenes: x to the viewer's right, y up, z away from the
/// viewer, and a positive turn about y is clockwise seen from above. A camera in front of the scene
/// therefore stands at a negative z.
/// </remarks>
public sealed partial class Viewport3D : Component
{
    private readonly List<SceneDraw> _draws = new();
    private readonly List<ModelDraw> _models = new();

    /// <summary>Where the camera stands, in world units (y up).</summary>
    public Vector3 CameraPosition { get; set; } = new(0, 1, -4);

    /// <summary>The point the camera looks at.</summary>
    public Vector3 CameraTarget { get; set; } = new(0, 1, 0);

    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;

    /// <summary>The direction the light travels in (from the light towards the scene).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.6f));

    /// <summary>The share of light that reaches surfaces facing away from it (0 to 1).</summary>
    public float Ambient { get; set; } = 0.35f;

    /// <summary>What shows where no solid is.</summary>
    public Color Background { get; set; } = new(30, 34, 40);

    /// <summary>The solids collected for the last draw, in drawing order.</summary>
    public IReadOnlyList<SceneDraw> Draws => _draws;

    /// <summary>The models collected for the last draw, in drawing order: the same solids as <see cref="Draws"/>, a model at a time.</summary>
    public IReadOnlyList<ModelDraw> Models => _models;

    /// <summary>
    /// Collects the solids of the active descendants into <see cref="Draws"/> (and their models into
    /// <see cref="Models"/>), in world units. Drawing does this each frame; tests and tools may call
    /// it to see the scene.
    /// </summary>
    public IReadOnlyList<SceneDraw> Collect()
    {
        _draws.Clear();
        _models.Clear();
        var children = Element.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], Matrix4x4.Identity);
        TrackChanges();
        return _draws;
    }

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        Collect();
        context.Renderer.DrawScene(this, Element.LocalRect, context.Opacity);
    }

    private void Collect(Element element, in Matrix4x4 parentWorld)
    {
        if (!element.Active || element.IsDestroyed) return;
        var world = element.Get<Node3D>() is { } node ? node.LocalMatrix * parentWorld : parentWorld;
        if (element.Get<Model3D>() is { } model)
        {
            _models.Add(new ModelDraw(model.Parts, model.Surface, world));
            foreach (var part in model.Parts)
                _draws.Add(new SceneDraw(part.Shape, part.Pose * world, part.Size, model.Surface ?? part.Material));
        }
        var children = element.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], world);
    }
}

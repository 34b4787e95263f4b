using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Theming;

namespace Tallora.Toolkit.Rendering;

/// <summary>What a component needs to draw itself: the renderer, its element's matrix and opacity.</summary>
public readonly struct DrawContext
{
    /// <summary>Creates a context.</summary>
    public DrawContext(IRenderer renderer, Matrix3x2 world, float opacity, Theme theme, Vector2 viewSize = default)
    {
        ViewSize = viewSize == default ? UiRoot.DefaultSize : viewSize;
        Renderer = renderer;
        World = world;
        Opacity = opacity;
        Theme = theme;
    }

    /// <summary>The renderer, already set to the element's matrix.</summary>
    public IRenderer Renderer { get; }

    /// <summary>The element's local-to-canvas matrix.</summary>
    public Matrix3x2 World { get; }

    /// <summary>The product of the opacities of the element and its ancestors.</summary>
    public float Opacity { get; }

    /// <summary>The size of the window being drawn, in window units (the root's size).</summary>
    public Vector2 ViewSize { get; }

    /// <summary>The theme in use.</summary>
    public Theme Theme { get; }

    /// <summary>The colour with the group opacity applied.</summary>
    public Color Fade(Color color) => color.WithOpacity(Opacity);
}

using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Spatial;

namespace Tallora.Toolkit.Rendering;

/// <summary>
/// What a host draws with. Shapes and text are given in the local units of the transform set last
/// with <see cref="SetTransform"/>; clip rectangles are in canvas units.
/// </summary>
public interface IRenderer : ITextMeasurer
{
    /// <summary>Sets the matrix from local units to canvas units for the calls that follow.</summary>
    void SetTransform(in Matrix3x2 localToCanvas);

    /// <summary>Fills a rectangle.</summary>
    void FillRect(RectF rect, Color color);

    /// <summary>Fills a rectangle with rounded corners.</summary>
    void FillRoundedRect(RectF rect, float radius, Color color);

    /// <summary>Draws a rectangle's outline.</summary>
    void StrokeRect(RectF rect, float thickness, Color color);

    /// <summary>Draws a line.</summary>
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>
    /// Fills a polygon given as a triangle fan: the first point is the hub, and every edge is seen from it. With an image,
    /// <paramref name="uvs"/> gives each point's texture coordinate (0 to 1) and the colour tints it.
    /// </summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PixelImage? image, Color color);

    /// <summary>Draws the part <paramref name="sourceUv"/> (0 to 1 units) of an image into <paramref name="dest"/>, tinted.</summary>
    void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, int start, int length, Vector2 position, float fontSize, Color color);

    /// <summary>Restricts drawing to a canvas rectangle (intersected with any clip already set).</summary>
    void PushClip(RectF canvasRect);

    /// <summary>Undoes the last <see cref="PushClip"/>.</summary>
    void PopClip();

    /// <summary>
    /// Draws the 3-D scene of <paramref name="viewport"/> (its <see cref="Viewport3D.Draws"/>) into
    /// <paramref name="rect"/>, faded by <paramref name="opacity"/>. Renderers without 3-D draw nothing.
    /// </summary>
    void DrawScene(Viewport3D viewport, RectF rect, float opacity) { }
}

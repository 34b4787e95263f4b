/*
 * Checks the matrix that maps the 1280 x 800 canvas into a window, by transforming two corners and
 * by mapping the window's centre back through the inverse.
 */
using System.Numerics;
using Tallora.Toolkit.Raylib;

namespace Tallora.Toolkit.Tests.Window;

public sealed class CanvasFitTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 800, and the space left over is
    /// halved. For 1000 x 800 that is 0.78125, so the canvas is 625 high and the remaining 175
    /// leaves 87.5 above it.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 1.0, 0, 0)]
    [InlineData(2560, 1600, 2.0, 0, 0)]
    [InlineData(1000, 800, 0.78125, 0, 87.5)]
    [InlineData(1600, 800, 1.0, 160, 0)]
    [InlineData(640, 1000, 0.5, 0, 300)]
    public void The_canvas_is_scaled_uniformly_to_fit_and_centred(float width, float height, double scale, double left, double top)
    {
        var canvas = new Vector2(1280, 800);
        var m = CanvasFit.CanvasToWindow(new Vector2(width, height), canvas);
        var topLeft = Vector2.Transform(Vector2.Zero, m);
        var bottomRight = Vector2.Transform(canvas, m);
        Assert.Equal(left, topLeft.X, 3);
        Assert.Equal(top, topLeft.Y, 3);
        Assert.Equal(scale * 1280, bottomRight.X - topLeft.X, 3);
        Assert.Equal(scale * 800, bottomRight.Y - topLeft.Y, 3);
        // The window's centre is the canvas's centre, so a pointer there maps to (640, 400).
        Assert.True(Matrix3x2.Invert(m, out var inverse));
        var centre = Vector2.Transform(new Vector2(width / 2, height / 2), inverse);
        Assert.Equal(640, centre.X, 3);
        Assert.Equal(400, centre.Y, 3);
    }
}

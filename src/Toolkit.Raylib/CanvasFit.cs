using System.Numerics;

namespace Tallora.Toolkit.Raylib;

/// <summary>How the reference canvas sits in a window: scaled uniformly to fit, centred, with bars where the shapes differ.</summary>
public static class CanvasFit
{
    /// <summary>The matrix from canvas units to window units for a window and canvas of the given sizes.</summary>
    public static Matrix3x2 CanvasToWindow(Vector2 window, Vector2 canvas)
    {
        if (window.X <= 0 || window.Y <= 0 || canvas.X <= 0 || canvas.Y <= 0)
            throw new ArgumentOutOfRangeException(nameof(window), "Window and canvas need positive sizes.");
        float scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        var offset = (window - canvas * scale) / 2;
        return Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
    }
}

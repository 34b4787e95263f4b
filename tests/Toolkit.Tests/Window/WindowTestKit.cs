using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>Opening windows, stepping frames and reading pixels, for the window tests.</summary>
public static class WindowTestKit
{
    /// <summary>
    /// Opens a window host without multisampling, so edges are exact; errors go to <paramref name="errors"/>.
    /// <paramref name="keepPictureGap"/>, when given, replaces the gap between frames that still count as an animation's.
    /// </summary>
    public static WindowHost Open(List<string> errors, int width = 1280, int height = 800, TimeSpan? keepPictureGap = null) =>
        new("Tallora window test", options: new WindowOptions
        {
            Width = width, Height = height, Msaa = false, Resizable = false, WaitForEvents = false,
            KeepPictureGap = keepPictureGap ?? new WindowOptions().KeepPictureGap,
        },
            logError: errors.Add);

    /// <summary>Waits, with a bound, for a screenshot written on a worker; a failed write fails the test with its reason.</summary>
    public static void Written(Task? write)
    {
        Assert.NotNull(write);
        Assert.True(write.Wait(TimeSpan.FromSeconds(30)), "the screenshot was not written within 30 s");
    }

    /// <summary>Shows <paramref name="root"/> as the only screen.</summary>
    public static void Show(WindowHost host, Element root)
    {
        host.Root.Screens.Register(root.Name, () => root);
        host.Root.Screens.Open(root.Name);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public static void StepUntil(WindowHost host, Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            host.RunFrame();
        }
        Assert.True(condition(), $"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public static void Step(WindowHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.RunFrame();
    }

    /// <summary>Where a canvas point lands in a captured image of the window.</summary>
    public static Vector2 ToPixels(WindowHost host, PixelImage capture, Vector2 canvasPoint) =>
        host.CanvasToWindowPoint(canvasPoint) * (capture.Width / host.WindowSize.X);

    /// <summary>The captured colour at a canvas point.</summary>
    public static Color At(WindowHost host, PixelImage capture, Vector2 canvasPoint)
    {
        var p = ToPixels(host, capture, canvasPoint);
        return capture.GetPixel(Math.Clamp((int)p.X, 0, capture.Width - 1), Math.Clamp((int)p.Y, 0, capture.Height - 1));
    }

    /// <summary>Whether two colours are within <paramref name="tolerance"/> on every channel.</summary>
    public static bool Near(Color a, Color b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Which pixels of a canvas rectangle differ clearly from <paramref name="background"/>
    /// ("ink"), indexed [row, column] from the rectangle's top-left pixel.
    /// </summary>
    public static bool[,] Ink(WindowHost host, PixelImage capture, RectF canvasRect, Color background)
    {
        var a = ToPixels(host, capture, new Vector2(canvasRect.X, canvasRect.Y));
        var b = ToPixels(host, capture, new Vector2(canvasRect.Right, canvasRect.Bottom));
        int x0 = (int)MathF.Round(a.X), y0 = (int)MathF.Round(a.Y);
        int w = (int)MathF.Round(b.X) - x0, h = (int)MathF.Round(b.Y) - y0;
        var mask = new bool[h, w];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = capture.GetPixel(Math.Clamp(x0 + x, 0, capture.Width - 1), Math.Clamp(y0 + y, 0, capture.Height - 1));
                mask[y, x] = Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 90;
            }
        return mask;
    }

    /// <summary>How many pixels of a mask are ink.</summary>
    public static int Count(bool[,] mask)
    {
        int n = 0;
        foreach (var m in mask) if (m) n++;
        return n;
    }

    /// <summary>
    /// How unlike two masks are, over their common top-left area: pixels inked in one only, as a share
    /// of pixels inked in either (0: the same shape, 1: no overlap).
    /// </summary>
    public static double Difference(bool[,] a, bool[,] b)
    {
        int h = Math.Min(a.GetLength(0), b.GetLength(0)), w = Math.Min(a.GetLength(1), b.GetLength(1));
        int either = 0, one = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (a[y, x] || b[y, x]) either++;
                if (a[y, x] != b[y, x]) one++;
            }
        return either == 0 ? 0 : (double)one / either;
    }
}

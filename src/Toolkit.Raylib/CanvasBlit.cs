using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tallora.Toolkit.Raylib;

/// <summary>Copies a render texture to the window's back buffer as it stands, pixel for pixel.</summary>
internal static class CanvasBlit
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    /// <summary>
    /// Copies <paramref name="canvas"/> to the default framebuffer. Both are stored bottom row first,
    /// so nothing is flipped, and software GL does it as a plain copy of memory.
    /// </summary>
    public static void ToWindow(RenderTexture2D canvas, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, canvas.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Copies one rectangle of <paramref name="canvas"/> (window pixels, top-left origin) to the same place in the default framebuffer.</summary>
    public static void RegionToWindow(RenderTexture2D canvas, Geometry.RectF region, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, canvas.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        int x0 = (int)region.X, x1 = (int)region.Right;
        // Rows count from the bottom in both.
        int y0 = height - (int)region.Bottom, y1 = height - (int)region.Y;
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // Raylib-cs 7.0.2 binds rlBlitFramebuffer without its arguments, so it is declared here as the library exports it.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}

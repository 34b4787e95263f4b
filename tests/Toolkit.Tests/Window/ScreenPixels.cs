using System.Runtime.InteropServices;
using Tallora.Toolkit.Rendering;

using static Tallora.Toolkit.Tests.Window.Xlib;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>Reads what the X server shows (the root window's pixels), for comparing a window's picture with a frame drawn whole.</summary>
public static class ScreenPixels
{
    /// <summary>How many pixels of <paramref name="frame"/> differ from the screen at (<paramref name="left"/>, <paramref name="top"/>) by more than the tolerance.</summary>
    public static int CountDifferent(PixelImage frame, int left, int top, int tolerance)
    {
        nint display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            nint image = XGetImage(display, XDefaultRootWindow(display), left, top, (uint)frame.Width, (uint)frame.Height, AllPlanes, ZPixmap);
            Assert.NotEqual(0, image);
            int apart = 0;
            for (int y = 0; y < frame.Height; y++)
                for (int x = 0; x < frame.Width; x++)
                {
                    ulong p = XGetPixel(image, x, y);
                    var c = frame.GetPixel(x, y);
                    int r = (int)(p >> 16 & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p & 0xFF);
                    if (Math.Abs(r - c.R) > tolerance || Math.Abs(g - c.G) > tolerance || Math.Abs(b - c.B) > tolerance) apart++;
                }
            // The image's pixels, then the image itself (XDestroyImage is a macro over these two).
            XFree(Marshal.ReadIntPtr(image, 16));
            XFree(image);
            return apart;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}

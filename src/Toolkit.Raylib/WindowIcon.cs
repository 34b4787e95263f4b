/*
 * Decodes each PNG into a native image, passes the readable ones to Raylib in one call, then frees
 * them.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>Gives the open window its icon, in several sizes (on X11, the window's _NET_WM_ICON).</summary>
internal static class WindowIcon
{
    public static unsafe void Set(IReadOnlyList<byte[]> pngs, Action<string>? logError)
    {
        if (pngs.Count == 0) return;
        var images = new List<Image>(pngs.Count);
        try
        {
            foreach (var png in pngs)
            {
                var image = RL.LoadImageFromMemory(".png", png);
                // Raylib reports a failed decode as an empty image, not an exception.
                if (image.Width == 0 || image.Height == 0)
                {
                    logError?.Invoke("One of the window icon's images is not a PNG that can be read; it is skipped.");
                    continue;
                }
                // The window takes 8-bit RGBA only.
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                // Added only after the conversion, which can replace the pixel buffer: the list
                // holds a struct copy, whose pointer is freed below.
                images.Add(image);
            }
            if (images.Count == 0) return;
            var array = images.ToArray();
            fixed (Image* first = array) RL.SetWindowIcons(first, array.Length);
        }
        finally
        {
            // Runs even when logError throws, so images already listed are still freed.
            foreach (var image in images) RL.UnloadImage(image);
        }
    }
}

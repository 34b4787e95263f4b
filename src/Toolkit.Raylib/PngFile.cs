using System.Runtime.InteropServices;
using SkiaSharp;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Raylib;

/// <summary>Writes pixel images as PNG files, through SkiaSharp's encoder.</summary>
public static class PngFile
{
    /// <summary>
    /// The options a window's picture is encoded with: most of its rows repeat the row above (flat
    /// panels, bars), which the "Up" filter turns into zeros; with zlib's level 3 that is seven times
    /// faster than the encoder's default options, for a file 8 % larger (see bench/).
    /// </summary>
    public static SKPngEncoderOptions ScreenOptions { get; } = new(SKPngEncoderFilterFlags.Up, 3);

    /// <summary>The image as PNG bytes (8-bit RGBA, alpha kept as it is), with the given encoder options.</summary>
    /// <exception cref="InvalidOperationException">The encoder gave nothing back.</exception>
    public static byte[] Encode(PixelImage image, SKPngEncoderOptions options)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("The PNG encoder refused the image.");
            return data.ToArray();
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>
    /// Writes <paramref name="image"/> to <paramref name="path"/>, creating its folder when missing.
    /// The bytes go to a file beside it first, which then takes the name: the file appears whole or not at all.
    /// </summary>
    public static void Write(PixelImage image, string path) => Write(Encode(image, ScreenOptions), path);

    /// <summary>Writes PNG bytes to <paramref name="path"/> as <see cref="Write(PixelImage, string)"/> does.</summary>
    public static void Write(byte[] png, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var partial = full + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        try
        {
            File.WriteAllBytes(partial, png);
            File.Move(partial, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
    }
}

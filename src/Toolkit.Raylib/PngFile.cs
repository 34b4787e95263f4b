using StbImageWriteSharp;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Raylib;

/// <summary>Writes pixel images as PNG files.</summary>
public static class PngFile
{
    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>, creating its folder when missing.</summary>
    public static void Write(PixelImage image, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}

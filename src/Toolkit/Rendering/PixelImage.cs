namespace Tallora.Toolkit.Rendering;

/// <summary>
/// An RGBA pixel image held in memory (row 0 at the top). Hosts upload it as a texture and upload it
/// again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class PixelImage
{
    /// <summary>Creates a transparent image of the given size.</summary>
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, four per pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows by one each time the pixels are changed through <see cref="SetPixel"/> or <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Sets one pixel.</summary>
    public void SetPixel(int x, int y, Geometry.Color color)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
        Version++;
    }

    /// <summary>Reads one pixel.</summary>
    public Geometry.Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Geometry.Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Tells hosts that <see cref="Pixels"/> were written directly.</summary>
    public void MarkChanged() => Version++;
}

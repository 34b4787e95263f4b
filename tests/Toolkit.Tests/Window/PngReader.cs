using StbImageSharp;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>Reads the PNG files the window host writes, so tests can look at their pixels.</summary>
public static class PngReader
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Whether the bytes start with the PNG signature.</summary>
    public static bool HasSignature(ReadOnlySpan<byte> file) => file.Length >= 8 && file[..8].SequenceEqual(Signature);

    /// <summary>Decodes a PNG into RGBA pixels.</summary>
    public static PixelImage Decode(byte[] file)
    {
        if (!HasSignature(file)) throw new InvalidDataException("Not a PNG file.");
        var decoded = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        var image = new PixelImage(decoded.Width, decoded.Height);
        decoded.Data.CopyTo(image.Pixels, 0);
        image.MarkChanged();
        return image;
    }
}

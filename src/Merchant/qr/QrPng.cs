using System.Runtime.InteropServices;
using SkiaSharp;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Rendering;

namespace Tallora.Merchant.Qr;

/// <summary>
/// PNG files of QR images, through SkiaSharp's encoder. A QR image is two colours in squares of
/// 20 pixels: with the "Up" filter every pixel row but the first of a module row becomes zeros,
/// which zlib squeezes at once. That is ten times faster than the encoder's default filters, for
/// a file of a few kilobytes (see bench/).
/// </summary>
public static class QrPng
{
    /// <summary>The options every QR image is encoded with.</summary>
    public static SKPngEncoderOptions Options { get; } = new(SKPngEncoderFilterFlags.Up, 3);

    // Read and write for the user only, like every other file of the data directory.
    private const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The image as PNG bytes (8-bit RGBA, alpha kept as it is).</summary>
    public static byte[] Encode(PixelImage image) => Encode(image, Options);

    /// <summary>The image as PNG bytes with the given encoder options.</summary>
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
    /// Writes the image as a PNG file at <paramref name="path"/>, replacing any earlier file. The
    /// bytes go to a file beside it first, which then takes the name, so a failed write never
    /// leaves half an image under the name. The file is the user's alone (0600), whatever the umask.
    /// </summary>
    /// <exception cref="IOException">The file system refused the write.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    public static void Write(PixelImage image, string path) =>
        new AtomicFileWriter().Write(path, Encode(image), PrivateFileMode);
}

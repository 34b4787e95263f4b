using StbImageSharp;

namespace Tallora.Toolkit.Rendering;

/// <summary>
/// Decodes PNG files (and the other formats stb_image reads: JPEG, BMP, TGA, GIF's first frame)
/// into RGBA <see cref="PixelImage"/>s, rows from the top. Both hosts use it; the pixels stay in
/// memory, and the window host uploads them as a texture when first drawn.
/// </summary>
public sealed class PngImageLoader : IImageLoader
{
    /// <inheritdoc />
    public PixelImage Load(string path) => Decode(Read(path), path);

    /// <inheritdoc />
    public async Task<PixelImage> LoadAsync(string path, CancellationToken cancellation = default)
    {
        byte[] bytes;
        try { bytes = await File.ReadAllBytesAsync(path, cancellation).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, e);
        }
        // Decoding a large picture takes a while; it is kept off the UI thread.
        return await Task.Run(() => Decode(bytes, path), cancellation).ConfigureAwait(false);
    }

    /// <summary>Decodes image file bytes; <paramref name="name"/> is used in the error message.</summary>
    /// <exception cref="ImageLoadException">The bytes are not an image stb_image reads.</exception>
    public static PixelImage Decode(byte[] bytes, string name)
    {
        ImageResult result;
        try { result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e)
        {
            throw new ImageLoadException($"The image \"{name}\" could not be decoded: {e.Message}", e);
        }
        if (result.Width <= 0 || result.Height <= 0)
            throw new ImageLoadException($"The image \"{name}\" could not be decoded: it has no pixels.");
        var image = new PixelImage(result.Width, result.Height);
        result.Data.AsSpan(0, image.Pixels.Length).CopyTo(image.Pixels);
        image.MarkChanged();
        return image;
    }

    private static byte[] Read(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, e);
        }
    }

    private static ImageLoadException Unreadable(string path, Exception e) =>
        new($"The image \"{path}\" could not be read: {e.Message}", e);
}

using Tallora.Toolkit.Rendering;

namespace Tallora.Merchant.Qr;

public sealed partial class ShopQrPanel
{
    /// <summary>Raised with the full path after a successful save.</summary>
    public event Action<string>? Saved;

    /// <summary>Raised with the file system's error after a failed save.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>
    /// Writes <paramref name="image"/>'s rectangle as a PNG file named <paramref name="fileName"/> in
    /// the data directory, replacing an earlier one, and logs the full path. If the file cannot be
    /// written, the file system's error is logged instead and there is no success line.
    /// </summary>
    public void SaveSpriteAsPNG(Sprite image, string fileName)
    {
        int width = (int)image.Rect.Width, height = (int)image.Rect.Height;
        var copy = CopyRect(image.Texture, (int)image.Rect.X, (int)image.Rect.Y, width, height);
        var path = Path.GetFullPath(Path.Combine(dataDirectory, fileName));
        try
        {
            QrPng.Write(copy, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error(e.Message);
            SaveFailed?.Invoke(e.Message);
            return;
        }
        log.Information(SavedPrefix + path);
        Saved?.Invoke(path);
    }

    // A new 8-bit RGBA image of the rectangle, row by row from the top; a sprite made by
    // CreateSpriteFromTexture covers its whole image, so this is a one-to-one copy.
    private static PixelImage CopyRect(PixelImage source, int x, int y, int width, int height)
    {
        var copy = new PixelImage(width, height);
        for (int row = 0; row < height; row++)
            source.Pixels.AsSpan(((y + row) * source.Width + x) * 4, width * 4)
                .CopyTo(copy.Pixels.AsSpan(row * width * 4, width * 4));
        copy.MarkChanged();
        return copy;
    }
}

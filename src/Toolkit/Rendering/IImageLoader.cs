namespace Tallora.Toolkit.Rendering;

/// <summary>Reads image files into toolkit images; the host provides it as <see cref="UiRoot.Images"/>.</summary>
public interface IImageLoader
{
    /// <summary>Reads and decodes the image file at <paramref name="path"/>.</summary>
    /// <exception cref="ImageLoadException">The file is missing, unreadable or not an image.</exception>
    PixelImage Load(string path);

    /// <summary>Reads and decodes the file off the UI thread; the result comes back to the awaiting code's thread.</summary>
    /// <exception cref="ImageLoadException">The file is missing, unreadable or not an image.</exception>
    Task<PixelImage> LoadAsync(string path, CancellationToken cancellation = default);
}

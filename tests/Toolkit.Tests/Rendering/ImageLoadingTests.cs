/*
 * Checks that PNG files are read back exactly and that unreadable ones fail with a helpful error.
 * The first test goes through a host's image store, the second calls the loader directly, and both
 * cover the blocking and the asynchronous path.
 */
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Tests.Rendering;

public sealed class ImageLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test has a folder of its own, which
    /// Dispose removes afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tallora-images-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_PNG_file_comes_back_pixel_for_pixel_through_the_host()
    {
        var original = new PixelImage(3, 2);
        original.SetPixel(0, 0, new Color(255, 0, 0, 255));
        // Half-transparent, so a loader that dropped or premultiplied alpha would be noticed.
        original.SetPixel(2, 1, new Color(10, 20, 30, 128));
        var path = Path.Combine(_folder, "icon.png");
        PngFile.Write(original, path);
        var host = new HeadlessHost();

        var loaded = host.Root.Images.Load(path);
        var loadedAsync = await host.Root.Images.LoadAsync(path);

        foreach (var image in new[] { loaded, loadedAsync })
        {
            Assert.Equal((3, 2), (image.Width, image.Height));
            Assert.Equal(original.Pixels, image.Pixels);
            Assert.True(image.Version > 0);
        }
    }

    [Fact]
    public async Task A_missing_or_broken_file_is_an_error_that_names_it()
    {
        var loader = new PngImageLoader();
        var missing = Path.Combine(_folder, "missing.png");
        var broken = Path.Combine(_folder, "broken.png");
        // This file exists and can be read, so it fails at decoding, while the missing one fails
        // at reading; the two messages differ accordingly.
        await File.WriteAllTextAsync(broken, "not a picture");

        var e1 = Assert.Throws<ImageLoadException>(() => loader.Load(missing));
        var e2 = Assert.Throws<ImageLoadException>(() => loader.Load(broken));
        var e3 = await Assert.ThrowsAsync<ImageLoadException>(() => loader.LoadAsync(broken));

        Assert.Contains(missing, e1.Message);
        Assert.Contains("could not be read", e1.Message);
        Assert.Contains(broken, e2.Message);
        Assert.Contains("could not be decoded", e3.Message);
    }
}

/*
 * Checks the window's title, class and icons as the X server reports them, not as the host was
 * told. Each test opens a WindowHost, runs a frame and then reads the properties back through
 * XWindowProperties by the title they share. Png makes the icons, so their sizes are known
 * exactly.
 */
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>What the desktop sees of the window: its title as its class (a desktop entry's StartupWMClass names it) and its icon.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIdentityTests(DisplayFixture display)
{
    private const string Title = "Tallora identity test";

    [WindowFact]
    public void The_window_carries_its_icon_in_every_size_given_and_its_title_as_its_class()
    {
        var errors = new List<string>();
        using var host = new WindowHost(Title, options: new WindowOptions
        {
            Resizable = false, WaitForEvents = false, IconPngs = [Png(32), Png(48), Png(128)],
        }, logError: errors.Add);
        host.RunFrame();

        var (instance, windowClass, icons) = XWindowProperties.Read(Title);

        // Both halves of the window's class are expected to equal the title.
        Assert.Equal((Title, Title), (instance, windowClass));
        Assert.Equal([(32, 32), (48, 48), (128, 128)], icons);
        Assert.Empty(errors);
        GC.KeepAlive(display);
    }

    [WindowFact]
    public void An_icon_image_that_is_no_PNG_is_skipped_and_reported()
    {
        var errors = new List<string>();
        using var host = new WindowHost(Title, options: new WindowOptions
        {
            Resizable = false, WaitForEvents = false, IconPngs = [[1, 2, 3, 4], Png(48)],
        }, logError: errors.Add);
        host.RunFrame();

        Assert.Equal([(48, 48)], XWindowProperties.Read(Title).IconSizes);
        // The four bytes that are no PNG must give exactly one error, while the 48-pixel icon
        // after them is still set.
        Assert.Single(errors);
    }

    // A square of one colour, as a PNG.
    private static byte[] Png(int size)
    {
        var image = new PixelImage(size, size);
        var pixels = image.Pixels;
        // Each pixel takes four bytes, the last being an opaque alpha, so a 32-pixel square fills
        // 4096 bytes.
        for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)47, (byte)93, (byte)98, (byte)255);
        return PngFile.Encode(image, PngFile.ScreenOptions);
    }
}

using System.Diagnostics;
using System.Numerics;
using System.Text;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;
using static Tallora.Toolkit.Tests.Window.Xlib;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>
/// A window on a HiDPI monitor, as X11 desktops say it: the Xft.dpi resource on the display, read by
/// the window system when the window opens (192 is a content scale of 2, 144 of 1.5). The screens lay
/// out in window units and are drawn at the scale in the window's pixels, a click at a control's
/// pixels lands on it, and a window with too few pixels for the scale holds the scale down.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HiDpiWindowTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Title = "Tallora HiDPI test";
    private const int ResourceManager = 23, StringType = 31;
    private static readonly Toolkit.Geometry.Color Ink = new(200, 40, 40, 255);

    [WindowTheory]
    [InlineData(192, 2f)]
    [InlineData(144, 1.5f)]
    public void At_an_Xft_dpi_the_layout_is_drawn_at_its_content_scale_and_a_click_at_the_pixels_lands(int dpi, float scale)
    {
        // The resource and the input are made only on the tests' own X server, never on a desktop's.
        if (display.Display == null)
        {
            output.WriteLine("Not run: DISPLAY names an X server of someone else's.");
            return;
        }
        using var resource = new XftDpi(dpi);
        int clicks = 0;
        using var host = Open(new WindowOptions { Msaa = false, Resizable = true, WaitForEvents = false });
        var button = Build(host, () => clicks++);
        host.RunFrame();
        Assert.Equal(scale, host.ContentScale);

        // The test's monitor is 1280×800 pixels: the window opens as large as it (not 1280×800 units
        // times the scale, which would not fit), and the scale is held so the screens get 800×600 units
        // or more: 133 %, at which text is still rasterised at its size in pixels.
        Assert.Equal(new Vector2(1280, 800), host.WindowSize);
        Assert.Equal(4f / 3, host.Root.Scale, 3);
        Assert.Equal(new Vector2(960, 600), host.Root.Size);

        // Given the pixels, the full scale: 1280×800 units, every size times the scale in pixels.
        using (var other = new OtherClient(Title)) other.Resize((int)(1280 * scale), (int)(800 * scale));
        RunUntil(host, () => host.Root.Size == new Vector2(1280, 800), "the resize to 1280×800 units");
        Assert.Equal(scale, host.Root.Scale);
        host.RunFrame();
        var capture = host.CaptureFrame();
        Assert.Equal(((int)(1280 * scale), (int)(800 * scale)), (capture.Width, capture.Height));
        var (left, right) = InkColumns(capture, (int)(125 * scale));
        Assert.InRange(left, 100 * scale - 1, 100 * scale + 1);
        Assert.InRange(right - left, 200 * scale - 2, 200 * scale + 2);

        // Where the button would lie at 100 % a click takes nothing; at its pixels now, it lands.
        using var input = new FakeInput();
        Click(host, input, new Vector2(60 * scale + 20, 125 * scale) / scale);
        Assert.Equal(0, clicks);
        Click(host, input, new Vector2(200, 125));
        RunUntil(host, () => clicks == 1, "the click on the button");
        Assert.Same(button, host.Root.HitTest(new Vector2(200, 125)));
    }

    [WindowFact]
    public void A_change_of_content_scale_while_open_keeps_the_window_in_units_and_draws_at_the_new_scale()
    {
        if (display.Display == null)
        {
            output.WriteLine("Not run: DISPLAY names an X server of someone else's.");
            return;
        }
        float monitor = 1;
        int clicks = 0;
        using var host = Open(new WindowOptions { Msaa = false, Resizable = true, WaitForEvents = false, ContentScale = () => monitor });
        Build(host, () => clicks++);
        host.RunFrame();
        Assert.Equal((new Vector2(1280, 800), 1f), (host.WindowSize, host.Root.Scale));

        // Moved to a monitor at 150 %: the same 1280×800 units, in 1920×1200 pixels.
        monitor = 1.5f;
        RunUntil(host, () => host.WindowSize == new Vector2(1920, 1200) && host.Root.Scale == 1.5f, "the window's new size");
        Assert.Equal(new Vector2(1280, 800), host.Root.Size);
        host.RunFrame();
        var (left, right) = InkColumns(host.CaptureFrame(), (int)(125 * 1.5f));
        Assert.InRange(left, 149, 151);
        Assert.InRange(right - left, 298, 302);

        using var input = new FakeInput();
        Click(host, input, new Vector2(200, 125));
        RunUntil(host, () => clicks == 1, "the click on the button");

        // A resize asked in units (a script's `window W H`) is that many units on this monitor too.
        host.ResizeWindow(new Vector2(1000, 700));
        RunUntil(host, () => host.WindowSize == new Vector2(1500, 1050) && host.Root.Size == new Vector2(1000, 700), "the resize to 1000×700 units");
    }

    private static WindowHost Open(WindowOptions options) => new(Title, options: options);

    // A 200×50 unit button at (100, 100) units, filled in a colour the tests look for.
    private static Element Build(WindowHost host, Action clicked)
    {
        var root = new Element("HiDpi").Place(0, 0, 1280, 800);
        var button = root.AddChild("Button").Place(100, 100, 200, 50);
        button.Add(new Button { Normal = Ink, Hover = Ink, Pressed = Ink }).OnClick.AddListener(clicked);
        Show(host, root);
        return button;
    }

    // The first and last column of the button's colour on a row of pixels.
    private static (float Left, float Right) InkColumns(Toolkit.Rendering.PixelImage capture, int row)
    {
        int left = -1, right = -1;
        for (int x = 0; x < capture.Width; x++)
            if (Near(capture.GetPixel(x, row), Ink, 24))
            {
                if (left < 0) left = x;
                right = x + 1;
            }
        Assert.True(left >= 0, $"no pixel of the button on row {row}");
        return (left, right);
    }

    private static void Click(WindowHost host, FakeInput input, Vector2 canvasPoint)
    {
        var window = Raylib_cs.Raylib.GetWindowPosition();
        var at = host.CanvasToWindowPoint(canvasPoint);
        input.MoveTo((int)(window.X + at.X), (int)(window.Y + at.Y));
        RunUntil(host, () => Vector2.Distance(host.LastInput.Pointer, canvasPoint) < 2, "the pointer's move");
        input.Click();
        host.RunFrame();
        host.RunFrame();
    }

    private static void RunUntil(WindowHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        for (int frames = 0; frames < 2000 && clock.Elapsed < TimeSpan.FromSeconds(20); frames++)
        {
            if (condition()) return;
            host.RunFrame();
        }
        Assert.True(condition(), $"{what} did not happen within {clock.Elapsed.TotalSeconds:0.0} s (the window is {host.WindowSize}, its root {host.Root.Size} at {host.Root.Scale})");
    }

    // The display's Xft.dpi resource, as `xrdb -merge` sets it, for the windows opened meanwhile; taken away after.
    private sealed class XftDpi : IDisposable
    {
        private readonly nint _display;

        public XftDpi(int dpi)
        {
            _display = XOpenDisplay(0);
            if (_display == 0) throw new InvalidOperationException("The X display cannot be opened.");
            var text = Encoding.ASCII.GetBytes($"Xft.dpi:\t{dpi}\n");
            XChangeProperty(_display, XDefaultRootWindow(_display), ResourceManager, StringType, 8, 0, text, text.Length);
            XFlush(_display);
        }

        public void Dispose()
        {
            XDeleteProperty(_display, XDefaultRootWindow(_display), ResourceManager);
            XFlush(_display);
            XCloseDisplay(_display);
        }
    }

    // Another client of the X server, resizing the window as a window manager or xdotool would.
    private sealed class OtherClient : IDisposable
    {
        private readonly nint _display;
        private readonly nint _window;

        public OtherClient(string title)
        {
            _display = XOpenDisplay(0);
            if (_display == 0) throw new InvalidOperationException("The X display cannot be opened.");
            _window = XWindowProperties.FindWindow(_display, title) ?? throw new InvalidOperationException($"No window is titled '{title}'.");
        }

        public void Resize(int width, int height)
        {
            XResizeWindow(_display, _window, (uint)width, (uint)height);
            XFlush(_display);
        }

        public void Dispose() => XCloseDisplay(_display);
    }
}

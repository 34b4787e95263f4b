using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

using static Tallora.Toolkit.Tests.Window.Xlib;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>
/// A window another window lay over has lost its pixels there: once the other goes, the window
/// draws itself whole again, though nothing in its frame changed, and though it shows its frames
/// region by region.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ExposedWindowTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
{
    // Red, as the X server fills the covering window.
    private const ulong Cover = 0xCC2222;

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    public void After_another_window_lay_over_it_the_window_shows_its_own_frame_again(float blinkSeconds)
    {
        // Windows are laid over others only on the tests' own X server, never on a desktop's.
        if (display.Display == null) return;
        using var host = new WindowHost("Tallora window test", options: new WindowOptions
        {
            Msaa = false, Resizable = false, WaitForEvents = true, LongestWait = TimeSpan.FromSeconds(1),
        });
        var root = new Element("Form").Place(0, 0, 1280, 800);
        root.AddChild("Card").Place(200, 150, 600, 400).Add(new Image { Color = new Color(40, 90, 90) });
        var field = root.AddChild("Name").Place(260, 200, 400, 48).Add(new TextField { Text = "Ayşe", CaretBlinkSeconds = blinkSeconds });
        Show(host, root);
        host.RunFrame();
        host.Root.Input.Select(field);
        // Until the window is quiet: nothing changes but, with a blink, the caret.
        for (int i = 0; i < 6; i++)
        {
            host.WaitForWork(TimeSpan.FromSeconds(0.2));
            host.RunFrame();
        }
        var window = Raylib_cs.Raylib.GetWindowPosition();
        var whole = host.CaptureFrame();
        Assert.Equal(0, ScreenPixels.CountDifferent(whole, (int)window.X, (int)window.Y, tolerance: 2));

        LayOver((int)window.X + 150, (int)window.Y + 100, 700, 500, whole, window);

        // The window wakes for the exposure and draws itself whole; without it, nothing changed to draw.
        long redraws = host.Redraws;
        int apart = -1;
        for (int i = 0; i < 5 && apart != 0; i++)
        {
            host.WaitForWork(TimeSpan.FromSeconds(1));
            host.RunFrame();
            whole = host.CaptureFrame();
            apart = ScreenPixels.CountDifferent(whole, (int)window.X, (int)window.Y, tolerance: 2);
            output.WriteLine($"after wake {i} ({host.LastWake}): {apart} pixels apart, drawn whole: {host.LastDrewEverything}, in regions: {host.LastShownInRegions}");
        }
        Assert.Equal(0, apart);
        Assert.True(host.Redraws > redraws);
    }

    // Maps a plain window of the X server's over the given screen rectangle, makes sure it shows, and destroys it.
    private static void LayOver(int x, int y, uint width, uint height, PixelImage whole, Vector2 window)
    {
        nint dpy = XOpenDisplay(0);
        Assert.NotEqual(0, dpy);
        try
        {
            nint over = XCreateSimpleWindow(dpy, XDefaultRootWindow(dpy), x, y, width, height, 0, 0, Cover);
            XMapRaised(dpy, over);
            XSync(dpy, false);
            // The server paints a mapped window's background as it maps it: the window's picture is covered there.
            Assert.True(ScreenPixels.CountDifferent(whole, (int)window.X, (int)window.Y, tolerance: 2) > (int)(width * height / 2),
                "the covering window shows");
            XDestroyWindow(dpy, over);
            XSync(dpy, false);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }
}

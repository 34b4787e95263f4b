using System.Diagnostics;
using System.Numerics;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;
using static Tallora.Toolkit.Tests.Window.Xlib;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>
/// A resizable window resized from outside, as a window manager or xdotool does: it refuses a size
/// below the least the screens are made for, lays its screen out at the size it takes, and a click
/// lands on what is drawn under it there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResizeWindowTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Title = "Tallora resize test";

    [WindowFact]
    public void The_window_refuses_a_size_below_the_least_and_a_click_after_a_resize_lands_on_its_control()
    {
        // Input and resizes are made only on the tests' own X server, never on a desktop's.
        if (display.Display == null)
        {
            output.WriteLine("Not run: DISPLAY names an X server of someone else's.");
            return;
        }
        using var host = new WindowHost(Title, options: new WindowOptions
        {
            Msaa = false, Resizable = true, WaitForEvents = true, LongestWait = TimeSpan.FromSeconds(5),
        });
        int clicks = 0;
        var root = new Element("Resized").Place(0, 0, 1280, 800);
        // The way back of every screen: 32 from the right edge, whatever the width.
        root.AddChild("Back").Place(1048, 22, 200, 44).HoldRight().Add(new Button()).OnClick.AddListener(() => clicks++);
        var list = root.AddChild("List").Place(80, 120, 1120, 640).Stretch(80, 120, 80, 40);
        Show(host, root);
        host.RunFrame();
        Assert.Equal(new Vector2(1280, 800), host.Root.Size);

        using var other = new OtherClient(Title);
        other.Resize(640, 480);
        RunUntil(host, () => host.WindowSize == new Vector2(800, 600) && host.Root.Size == new Vector2(800, 600),
            "the window's return to 800×600");
        // It stays there: the refused size does not come back.
        for (int i = 0; i < 5; i++) host.RunFrame();
        Assert.Equal(new Vector2(800, 600), host.WindowSize);

        other.Resize(1000, 700);
        RunUntil(host, () => host.Root.Size == new Vector2(1000, 700), "the resize to 1000×700");
        Assert.Equal(new Vector2(1000 - 32 - 200, 22), root.Find("Back")!.Position);
        Assert.Equal(new Vector2(840, 540), list.Size);

        using var input = new FakeInput();
        // Left of where it is drawn now (it was there at 1280 wide) a click takes nothing; on it, it does.
        Click(host, input, new Vector2(600, 44));
        Click(host, input, new Vector2(1000 - 32 - 100, 44));
        RunUntil(host, () => clicks == 1, "the click on the moved button");
        host.RunFrame();
        Assert.Equal(1, clicks);
    }

    private static void Click(WindowHost host, FakeInput input, Vector2 windowPoint)
    {
        var window = Raylib_cs.Raylib.GetWindowPosition();
        var at = host.CanvasToWindowPoint(windowPoint);
        input.MoveTo((int)(window.X + at.X), (int)(window.Y + at.Y));
        RunUntil(host, () => Vector2.Distance(host.LastInput.Pointer, windowPoint) < 2, "the pointer's move");
        input.Click();
        host.RunFrame();
    }

    private static void RunUntil(WindowHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        for (int frames = 0; frames < 2000 && clock.Elapsed < TimeSpan.FromSeconds(20); frames++)
        {
            if (condition()) return;
            host.WaitForWork(TimeSpan.FromMilliseconds(50));
            host.RunFrame();
        }
        Assert.True(condition(), $"{what} did not happen within {clock.Elapsed.TotalSeconds:0.0} s (the window is {host.WindowSize}, its root {host.Root.Size})");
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

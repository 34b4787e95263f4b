using System.Diagnostics;
using System.Numerics;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>
/// A press and its release that reach the window between two of its looks at the input (a
/// zero-length click, a touchpad's tap, a key tap from a remote desktop) are seen all the same,
/// while the window sleeps between frames as the app's does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EveryPressWindowTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
{
    private const ulong BackSpace = 0xff08, Tab = 0xff09;

    private sealed class Form
    {
        public required WindowHost Host { get; init; }
        public required TextField First { get; init; }
        public required TextField Second { get; init; }
        public int Clicks { get; set; }
    }

    private static Form Open(bool readEveryPress = true)
    {
        var host = new WindowHost("Tallora window test", options: new WindowOptions
        {
            Msaa = false, Resizable = false, WaitForEvents = true, LongestWait = TimeSpan.FromSeconds(5),
            ReadEveryPress = readEveryPress,
        });
        var root = new Element("Form").Place(0, 0, 1280, 800);
        var button = root.AddChild("Count").Place(100, 100, 240, 64).Add(new Button());
        var first = root.AddChild("First").Place(100, 300, 600, 48).Add(new TextField());
        var second = root.AddChild("Second").Place(100, 400, 600, 48).Add(new TextField());
        var form = new Form { Host = host, First = first, Second = second };
        button.OnClick.AddListener(() => form.Clicks++);
        Show(host, root);
        host.RunFrame();
        return form;
    }

    // Runs the window as the app does (sleep until something is due, then a frame) until the condition holds.
    private static void RunUntil(WindowHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        for (int frames = 0; frames < 2000 && clock.Elapsed < TimeSpan.FromSeconds(20); frames++)
        {
            if (condition()) return;
            host.WaitForWork(TimeSpan.FromSeconds(5));
            host.RunFrame();
        }
        Assert.True(condition(), $"{what} did not happen within {clock.Elapsed.TotalSeconds:0.0} s");
    }

    private static (int X, int Y) OnScreen(WindowHost host, Vector2 canvasPoint)
    {
        var window = Raylib_cs.Raylib.GetWindowPosition();
        var at = host.CanvasToWindowPoint(canvasPoint);
        return ((int)(window.X + at.X), (int)(window.Y + at.Y));
    }

    private static void PointAt(Form form, FakeInput input, Vector2 canvasPoint)
    {
        var (x, y) = OnScreen(form.Host, canvasPoint);
        input.MoveTo(x, y);
        RunUntil(form.Host, () => Vector2.Distance(form.Host.LastInput.Pointer, canvasPoint) < 2, "the pointer's move");
    }

    private bool OnOwnServer()
    {
        // Input is made only on the tests' own X server, never on a desktop's.
        if (display.Display != null) return true;
        output.WriteLine("Not run: DISPLAY names an X server of someone else's, which must get no input from a test.");
        return false;
    }

    [WindowFact]
    public void Every_zero_length_click_is_a_click_and_a_burst_makes_as_many()
    {
        if (!OnOwnServer()) return;
        var form = Open();
        using var host = form.Host;
        output.WriteLine($"input: {host.InputPath}");
        Assert.True(host.SeesEveryPress, host.InputPath);
        using var input = new FakeInput();
        PointAt(form, input, new Vector2(220, 132));

        for (int i = 1; i <= 100; i++)
        {
            input.Click();
            RunUntil(host, () => form.Clicks == i, $"click {i}");
        }
        Assert.Equal(100, form.Clicks);

        // A double tap, and ten clicks sent together: each is one click.
        input.Click(2);
        RunUntil(host, () => form.Clicks == 102, "the double tap");
        input.Click(10);
        RunUntil(host, () => form.Clicks == 112, "the burst of ten");
        host.RunFrame();
        Assert.Equal(112, form.Clicks);
    }

    [WindowFact]
    public void A_zero_length_click_focuses_a_field_and_every_key_tap_reaches_it_in_order()
    {
        if (!OnOwnServer()) return;
        var form = Open();
        using var host = form.Host;
        using var input = new FakeInput();
        PointAt(form, input, new Vector2(400, 324));
        input.Click();
        RunUntil(host, () => form.First.IsEditing, "the field's focus");

        var typed = new System.Text.StringBuilder();
        for (int i = 0; i < 100; i++)
        {
            char letter = (char)('a' + i % 26);
            typed.Append(letter);
            input.Tap(letter);
            RunUntil(host, () => form.First.Text.Length == typed.Length, $"letter {i + 1}");
        }
        Assert.Equal(typed.ToString(), form.First.Text);

        // Keys the toolkit routes (not typed characters): each tap is one press.
        for (int i = 1; i <= 100; i++)
        {
            input.Tap(BackSpace);
            RunUntil(host, () => form.First.Text.Length == 100 - i, $"Backspace {i}");
        }
        Assert.Equal("", form.First.Text);

        // Within one look at the input, text and keys keep their order: the Backspace takes the "c" only.
        input.Tap('a', 'b', 'c', BackSpace, 'd');
        RunUntil(host, () => form.First.Text == "abd", "the burst \"abc\", Backspace, \"d\"");

        // More letters at once than the window library holds from one poll (16): none is lost.
        const string burst = "thequickbrownfoxjumpsoverthelazydog1234";
        input.Tap(burst.Select(c => (ulong)c).ToArray());
        input.Tap(shift: true, 'x', 'y', '1');
        RunUntil(host, () => form.First.Text.Length >= 3 + burst.Length + 3, "the long burst");
        host.RunFrame();
        Assert.Equal("abd" + burst + "XY!", form.First.Text);
    }

    [WindowFact]
    public void A_click_into_another_field_and_text_sent_at_once_land_in_that_field()
    {
        if (!OnOwnServer()) return;
        var form = Open();
        using var host = form.Host;
        using var input = new FakeInput();
        PointAt(form, input, new Vector2(400, 324));
        input.Click();
        RunUntil(host, () => form.First.IsEditing, "the field's focus");
        input.Tap('x');
        RunUntil(host, () => form.First.Text == "x", "the first field's letter");

        // The move, the click and the letters reach the window together.
        var (x, y) = OnScreen(host, new Vector2(400, 424));
        input.MoveTo(x, y);
        input.Click();
        input.Tap('y', 'z');
        RunUntil(host, () => form.Second.Text == "yz", "the second field's letters");
        Assert.Equal("x", form.First.Text);
    }

    [WindowFact]
    public void Without_the_X_hook_key_taps_still_arrive_from_the_window_library_s_queue()
    {
        if (!OnOwnServer()) return;
        var form = Open(readEveryPress: false);
        using var host = form.Host;
        Assert.False(host.SeesEveryPress);
        Assert.Contains("sampled", host.InputPath);
        host.Root.Input.Select(form.First);
        using var input = new FakeInput();
        PointAt(form, input, new Vector2(400, 324));
        // Typed characters come from the window library's own queue, taps or not.
        for (int i = 1; i <= 20; i++)
        {
            input.Tap('a');
            RunUntil(host, () => form.First.Text.Length == i, $"letter {i}");
        }

        // Keys come from the library's own queue, which drops a press that repeats the last one's
        // millisecond; a window that answers at once would otherwise get the next tap within it.
        for (int i = 1; i <= 20; i++)
        {
            input.TapApart(BackSpace);
            RunUntil(host, () => form.First.Text.Length == 20 - i, $"Backspace {i}");
        }
        Assert.Equal("", form.First.Text);
    }
}

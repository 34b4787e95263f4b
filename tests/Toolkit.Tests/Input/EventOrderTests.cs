/*
 * Feeds made-up input to a HeadlessHost through host.Injected and compares what the components
 * received. InOneFrame packs several events into a single frame, while separate calls queue
 * separate frames. Nothing is dispatched until RunFrame, UiDriver.Flush or a ScriptRunner runs
 * those frames. The probes write each call down as a short string, so one comparison covers both
 * which handlers ran and in what order.
 */
using System.Numerics;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Input;

/// <summary>
/// Presses, releases, keys and text that reach one frame together are dispatched in the order
/// they came: a press and release within one frame is a click, two are two.
/// </summary>
public class EventOrderTests
{
    /// <summary>
    /// Implements the drag handler next to the click handler because the two compete: a press that
    /// turns into a drag must not end as a click. Presses and releases note only X, which is enough
    /// to tell the two probes apart.
    /// </summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public List<string> Events { get; } = new();
        public override bool IsPointerTarget => true;
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.Position.X}");
        public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.Position.X}");
        public void OnPointerClick(PointerEvent e) => Events.Add("click");
        public void OnBeginDrag(PointerEvent e) => Events.Add("begin-drag");
        public void OnDrag(PointerEvent e) => Events.Add("drag");
        public void OnEndDrag(PointerEvent e) => Events.Add("end-drag");
    }

    /// <summary>
    /// Left covers x 0 to 200 and right 400 to 600, with a gap between them, so an X in a recorded
    /// event shows which element the pointer was over. The screen callback fills both variables
    /// before Show returns.
    /// </summary>
    private static (HeadlessHost Host, Probe Left, Probe Right) ShowTwo()
    {
        var host = new HeadlessHost();
        Probe left = null!, right = null!;
        TestScreens.Show(host, root =>
        {
            left = root.AddChild("left").Place(0, 0, 200, 200).Add(new Probe());
            right = root.AddChild("right").Place(400, 0, 200, 200).Add(new Probe());
        });
        return (host, left, right);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Presses_and_releases_within_one_frame_make_as_many_clicks(int taps)
    {
        var (host, left, _) = ShowTwo();
        host.Injected.Tap(new(100, 100), taps);
        host.RunFrame();
        var one = new[] { "down 100", "up 100", "click" };
        // Two taps must give down, up, click, down, up, click; grouping events by kind, or keeping
        // only the last button state, would not match.
        Assert.Equal(Enumerable.Repeat(one, taps).SelectMany(e => e), left.Events);
    }

    [Fact]
    public void Each_press_and_release_goes_where_it_was_made_in_order()
    {
        var (host, left, right) = ShowTwo();
        host.Injected.InOneFrame(f =>
        {
            f.AddPointerButton(true, new(50, 50));
            // The release is 10 units from the press and still counts as a click, with no drag
            // events.
            f.AddPointerButton(false, new(60, 50));
            f.AddPointerButton(true, new(450, 50));
            // Released over the other element: no click for either.
            f.AddPointerButton(false, new(150, 50));
        });
        host.RunFrame();
        Assert.Equal(new[] { "down 50", "up 60", "click" }, left.Events);
        // The release goes to the element that took the press, not to the one under the pointer:
        // right gets "up 150" although 150 lies over left.
        Assert.Equal(new[] { "down 450", "up 150" }, right.Events);
        // The last event of the frame was a release, so the state left behind is a button that is
        // up.
        Assert.False(host.Root.Input.Frame.PointerDown);
    }

    [Fact]
    public void A_zero_length_click_focuses_the_field_and_text_after_it_goes_there()
    {
        var host = new HeadlessHost();
        TextField first = null!, second = null!;
        TestScreens.Show(host, root =>
        {
            first = root.AddChild("first").Place(100, 100, 400, 48).Add(new TextField());
            second = root.AddChild("second").Place(100, 200, 400, 48).Add(new TextField());
        });
        host.Injected.InOneFrame(f =>
        {
            // Y 124 is the middle of the first field (100 to 148) and 224 that of the second (200
            // to 248).
            f.AddPointerButton(true, new(300, 124));
            f.AddPointerButton(false, new(300, 124));
            f.AddText("abc");
            // The Backspace stands between two pieces of text to pin their order: "abc" becomes
            // "ab", then "abd". Taking all text before the keys would leave "abc".
            f.AddKey(Key.Backspace, false, false);
            f.AddText("d");
            f.AddPointerButton(true, new(300, 224));
            f.AddPointerButton(false, new(300, 224));
            f.AddText("xy");
        });
        host.RunFrame();
        Assert.Equal("abd", first.Text);
        Assert.Equal("xy", second.Text);
        Assert.True(second.IsEditing);
    }

    [Fact]
    public void Keys_carry_the_modifiers_held_when_each_was_pressed()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        TestScreens.Show(host, root => root.Add(new KeyProbe(seen)));
        host.Injected.InOneFrame(f =>
        {
            // The three keys share a frame but not their modifiers. One modifier state for the
            // whole frame would give them all the same suffix.
            f.AddKey(Key.Tab, shift: true, control: false);
            f.AddKey(Key.Tab, shift: false, control: false);
            f.AddKey(Key.A, shift: false, control: true);
        });
        host.RunFrame();
        Assert.Equal(new[] { "Tab shift", "Tab", "A control" }, seen);
    }

    /// <summary>
    /// Notes the key's name followed by its modifiers, shift before control, so a plain key is just
    /// its name.
    /// </summary>
    private sealed class KeyProbe(List<string> seen) : Component, IKeyHandler
    {
        public void OnKey(KeyEvent e) =>
            seen.Add(e.Key + (e.Shift ? " shift" : "") + (e.Control ? " control" : ""));
    }

    [Fact]
    public void A_drag_across_frames_still_replaces_the_click()
    {
        var (host, left, _) = ShowTwo();
        // Queues four frames: press, two moves of 30 units each, release. The first move starts
        // the drag and also counts as its first step, hence one begin-drag and two drags. On
        // release the up comes before the end-drag, and no click follows.
        host.Injected.InOneFrame(f => f.AddPointerButton(true, new(100, 100)));
        host.Injected.MovePointer(new(100, 130));
        host.Injected.MovePointer(new(100, 160));
        host.Injected.InOneFrame(f => f.AddPointerButton(false, new(100, 160)));
        new UiDriver(host).Flush();
        Assert.Equal(new[] { "down 100", "begin-drag", "drag", "drag", "up 100", "end-drag" }, left.Events);
    }

    [Fact]
    public void A_source_that_reports_only_the_button_state_still_clicks()
    {
        var (host, left, _) = ShowTwo();
        // Sets the state fields without AddPointerButton, so the press and the release have to be
        // worked out from the change between two frames. The second frame sets no position, yet
        // the up arrives at 100: the pointer stays where it was.
        host.Injected.InOneFrame(f => { f.Pointer = new(100, 100); f.PointerDown = true; });
        host.Injected.InOneFrame(f => f.PointerDown = false);
        new UiDriver(host).Flush();
        Assert.Equal(new[] { "down 100", "up 100", "click" }, left.Events);
    }

    [Fact]
    public void A_press_whose_release_was_never_seen_ends_at_the_next_press()
    {
        var (host, left, right) = ShowTwo();
        host.Injected.InOneFrame(f =>
        {
            f.AddPointerButton(true, new(100, 100));
            f.AddPointerButton(true, new(500, 100));
            f.AddPointerButton(false, new(500, 100));
        });
        host.RunFrame();
        // The lost release is taken to have come where the next press was: away from it, so no click.
        Assert.Equal(new[] { "down 100", "up 500" }, left.Events);
        Assert.Equal(new[] { "down 500", "up 500", "click" }, right.Events);
    }

    [Fact]
    public void The_script_driver_taps_within_one_frame()
    {
        var host = new HeadlessHost();
        int clicks = 0;
        TestScreens.Show(host, root => root.AddChild("b").Place(100, 100, 200, 60).Add(new Button()).OnClick.AddListener(() => clicks++));
        var output = new StringWriter();
        var script = ScriptParser.Parse(["pointer tap 200 130", "pointer tap 200 130"]);
        // Taken before the script runs, so the difference is the frames used by the script alone:
        // one for each tap, with press and release sharing it.
        long frames = host.Root.FrameCount;
        int code = new ScriptRunner(new UiDriver(host), new NoServices(), output, output).Run(script);
        Assert.True(code == 0, output.ToString());
        Assert.Equal(2, clicks);
        Assert.Equal(2, host.Root.FrameCount - frames);
    }

    [Fact]
    public void A_script_resizes_the_window_and_its_pointer_takes_window_units()
    {
        var host = new HeadlessHost();
        int clicks = 0;
        // A button kept 32 from the right edge: after the resize it sits at x 568 to 768.
        TestScreens.Show(host, root => root.AddChild("b").Place(1048, 22, 200, 44).HoldRight().Add(new Button()).OnClick.AddListener(() => clicks++));
        var output = new StringWriter();
        // X 1100 lies on the button's place before the resize (1048 to 1248) and misses it
        // afterwards, while 600 hits it. One click in total therefore shows that the new layout
        // and the new window units are both in force.
        var script = ScriptParser.Parse(["window 800 600", "pointer tap 1100 40", "pointer tap 600 40"]);
        int code = new ScriptRunner(new UiDriver(host), new NoServices(), output, output).Run(script);
        Assert.True(code == 0, output.ToString());
        Assert.Equal(new System.Numerics.Vector2(800, 600), host.Root.Size);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Fills the services argument of ScriptRunner. The scripts here use only window and pointer
    /// commands, so settings are dropped and a search for a log message always answers no.
    /// </summary>
    private sealed class NoServices : IScriptServices
    {
        public void WriteSetting(string key, string value) { }
        public bool HasLogMessage(string message) => false;
    }
}

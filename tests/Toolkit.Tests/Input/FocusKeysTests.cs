/*
 * Checks what the keyboard does to the focused control: pressing it, moving off it, drawing its
 * ring and backing out with Escape. A test builds a screen, steps once so that the opening focus
 * is settled, selects a control or tabs to it, then sends a key and looks at Input.Selected or at
 * what the listeners counted. Keys go through UiDriver.Press, or through Input.RouteKey where the
 * test needs to know whether anything used the key. A key the focused control leaves alone passes
 * on to what encloses it, which several tests rely on.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Theming;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Input;

public class FocusKeysTests
{
    /// <summary>
    /// The row with Enter and false is the one where the button declines the key: no click, and one
    /// submit from the form. The Tab row shows that an unrelated key neither clicks nor submits.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, true, 1)]
    [InlineData(Key.Enter, true, 1)]
    [InlineData(Key.KeypadEnter, true, 1)]
    [InlineData(Key.Enter, false, 0)]
    [InlineData(Key.Tab, true, 0)]
    public void Space_or_Enter_presses_the_focused_button_unless_Enter_is_left_to_the_form(Key key, bool pressesOnEnter, int clicks)
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        int clicked = 0, submitted = 0;
        Button button = null!;
        TestScreens.Show(host, root =>
        {
            var form = root.AddChild("form").Place(0, 0, 600, 400);
            // The scope sits on the button's parent, so it sees only the keys the button did not
            // use.
            form.Add(new FocusScope()).OnSubmit.AddListener(() => submitted++);
            button = form.AddChild("b").Place(20, 20, 200, 40).Add(new Button { PressesOnEnter = pressesOnEnter });
            button.OnClick.AddListener(() => clicked++);
        });
        driver.Step();
        // Selected after the step, because the first frame may set an opening focus of its own.
        host.Root.Input.Select(button);

        driver.Press(key);

        Assert.Equal(clicks, clicked);
        // An Enter the button leaves goes on to the form's default action.
        Assert.Equal(key == Key.Enter && !pressesOnEnter ? 1 : 0, submitted);
    }

    [Fact]
    public void An_inactive_button_takes_no_focus_and_a_focused_one_pressed_while_inactive_does_nothing()
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        int clicked = 0;
        Button a = null!, b = null!;
        TestScreens.Show(host, root =>
        {
            a = root.AddChild("a").Place(20, 20, 200, 40).Add(new Button());
            b = root.AddChild("b").Place(20, 80, 200, 40).Add(new Button { Interactable = false });
            a.OnClick.AddListener(() => clicked++);
        });
        driver.Step();
        driver.Press(Key.Tab);
        // With b left out of the walk there is nowhere else to go, so the second Tab comes round
        // to a again.
        driver.Press(Key.Tab);
        Assert.Same(a, host.Root.Input.Selected);

        // Switched off only after it got the focus, so Space comes while a control that had the
        // focus is inactive.
        a.Interactable = false;
        driver.Press(Key.Space);
        Assert.Equal(0, clicked);
        Assert.False(b.CanSelect);
    }

    /// <summary>
    /// From b, Tab must reach c and Shift+Tab must reach a. Starting over from the top would give a
    /// for plain Tab, so the first row tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(false, "c")]
    [InlineData(true, "a")]
    public void Tab_goes_on_from_a_focused_button_that_went_busy(bool back, string expected)
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        var buttons = new Dictionary<string, Button>();
        TestScreens.Show(host, root =>
        {
            foreach (var (name, y) in new[] { ("a", 20f), ("b", 80f), ("c", 140f) })
                buttons[name] = root.AddChild(name).Place(20, y, 200, 40).Add(new Button());
        });
        driver.Step();
        host.Root.Input.Select(buttons["b"]);
        // Must come after Select, since an inactive button cannot be given the focus.
        buttons["b"].Interactable = false;

        driver.Press(Key.Tab, shift: back);

        Assert.Same(buttons[expected], host.Root.Input.Selected);
    }

    [Fact]
    public void Tab_goes_on_from_the_field_that_Enter_let_go_of()
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        Button after = null!;
        TestScreens.Show(host, root =>
        {
            root.AddChild("top").Place(20, 20, 200, 40).Add(new Button());
            root.AddChild("f").Place(20, 80, 200, 40).Add(new TextField());
            after = root.AddChild("after").Place(20, 140, 200, 40).Add(new Button());
        });
        driver.Step();
        // The field took the opening focus, ahead of the button above it. Enter ends the editing
        // and leaves nothing selected, but the place is remembered: the next Tab goes to the
        // button below the field, not back to the top one.
        driver.Press(Key.Enter);
        Assert.Null(host.Root.Input.Selected);
        driver.Press(Key.Tab);
        Assert.Same(after, host.Root.Input.Selected);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_or_Enter_flips_the_focused_toggle(Key key)
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        Toggle toggle = null!;
        TestScreens.Show(host, root => toggle = root.AddChild("t").Place(20, 20, 200, 32).Add(new Toggle()));
        driver.Step();
        // The toggle is the only control, so one Tab focuses it. Pressing the key twice then
        // checks both directions, on and off.
        driver.Press(Key.Tab);
        driver.Press(key);
        Assert.True(toggle.IsOn);
        driver.Press(key);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_space_typed_in_a_field_inside_a_button_row_is_the_fields()
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        int clicked = 0;
        TextField field = null!;
        TestScreens.Show(host, root =>
        {
            var row = root.AddChild("row").Place(0, 0, 600, 60);
            // The row is itself a button and the field is its child, so a Space the field did not
            // claim would travel up and press the row.
            row.Add(new Button()).OnClick.AddListener(() => clicked++);
            field = row.AddChild("f").Place(10, 10, 200, 40).Add(new TextField());
        });
        driver.Step();
        Assert.True(field.IsEditing);
        driver.TypeText("a b");
        // Sends the key alone, without text, so the field's content must stay "a b". The field
        // still has to use the key up, or the row would count a click.
        driver.Press(Key.Space);
        Assert.Equal("a b", field.Text);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void The_focused_control_draws_the_themes_ring_and_a_hovered_one_does_not()
    {
        // Keeps the draw calls of the frames, which lets the test look for the ring without a real
        // window.
        var recorder = new RecordingRenderer();
        var host = new HeadlessHost(renderer: recorder);
        var driver = new UiDriver(host);
        TestScreens.Show(host, root =>
        {
            root.AddChild("a").Place(20, 20, 200, 40).Add(new Button());
            root.AddChild("b").Place(20, 80, 200, 40).Add(new Button());
            root.AddChild("t").Place(20, 140, 200, 32).Add(new Toggle());
        });
        var ring = Theme.Default.FocusRing;
        // Counts the strokes in the ring's colour that one fresh frame draws. Clearing first keeps
        // earlier frames out of the count, and the calls of that last frame stay in the recorder
        // for the checks further down.
        int Rings()
        {
            recorder.Clear();
            driver.Step();
            return recorder.Calls.Count(c => c.Kind == "stroke" && c.Color == ring);
        }
        // The point lies inside b (x 20 to 220, y 80 to 120), so b is hovered while nothing has
        // the focus.
        driver.Host.Injected.MovePointer(new(120, 100));
        Assert.Equal(0, Rings());

        // Three Tabs visit a, b and the toggle. Exactly one ring after each press means the
        // previous control has lost its own. The walk ends on the toggle, whose size of 200 by 32
        // the last checks use.
        foreach (var _ in Enumerable.Range(0, 3))
        {
            driver.Press(Key.Tab);
            Assert.Equal(1, Rings());
        }
        // The rectangle is measured from the control's own corner, not the screen's: the toggle
        // stands at 20, 140, yet a ring around it starts below zero.
        var stroke = recorder.Calls.Single(c => c.Kind == "stroke" && c.Color == ring);
        // The ring stands off the control: it is larger than the toggle's element on every side.
        Assert.True(stroke.Rect.X < 0 && stroke.Rect.Y < 0 && stroke.Rect.Width > 200 && stroke.Rect.Height > 32, stroke.Rect.ToString());
        Assert.NotEqual(Theme.Default.PrimaryHover, ring);
    }

    /// <summary>
    /// Tiles are named column, row, with row 0 on top, in a grid three wide and two high. Down from
    /// "0,0" is therefore "0,1", and "2,0" has nothing to its right.
    /// </summary>
    [Theory]
    [InlineData("0,0", Key.Right, "1,0")]
    [InlineData("0,0", Key.Down, "0,1")]
    [InlineData("2,1", Key.Up, "2,0")]
    [InlineData("1,1", Key.Left, "0,1")]
    // At the grid's edge the focus stays, and the press goes on up.
    [InlineData("2,0", Key.Right, "2,0")]
    [InlineData("0,0", Key.Up, "0,0")]
    public void Arrows_move_within_a_grid_of_tiles(string from, Key key, string expected)
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        var tiles = new Dictionary<string, Button>();
        Element grid = null!;
        TestScreens.Show(host, root =>
        {
            grid = root.AddChild("grid").Place(80, 200, 1120, 300);
            grid.Add(new FocusGrid());
            for (int y = 0; y < 2; y++)
                for (int x = 0; x < 3; x++)
                    tiles[$"{x},{y}"] = grid.AddChild($"t{x}{y}").Place(x * 370, y * 150, 350, 128).Add(new Button());
        });
        driver.Step();
        host.Root.Input.Select(tiles[from]);
        // Called directly because its result matters: true when something used the key. At the
        // edge the focus stays put and the result is false, which leaves the arrow free for an
        // enclosing control.
        bool used = host.Root.Input.RouteKey(key);
        driver.Step();
        Assert.Equal(expected, tiles.Single(t => ReferenceEquals(t.Value, host.Root.Input.Selected)).Key);
        Assert.Equal(from != expected, used);
    }

    /// <summary>
    /// Left from b: a is 330 to the left and 150 down, inside the 45 degrees, while c is 30 left
    /// and 280 down, outside them. Right from a: both others qualify, and c at a distance of about
    /// 327 beats b at about 362.
    /// </summary>
    [Theory]
    // Spawn points on a map, scattered: the arrow goes to the nearest point within 45 degrees of it.
    [InlineData("b", Key.Left, "a")]
    [InlineData("b", Key.Down, "c")]
    [InlineData("a", Key.Right, "c")]
    [InlineData("c", Key.Up, "b")]
    public void Arrows_on_a_map_go_to_the_nearest_point_that_way(string from, Key key, string expected)
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        var points = new Dictionary<string, Button>();
        TestScreens.Show(host, root =>
        {
            var map = root.AddChild("map").Place(40, 100, 1200, 656);
            map.Add(new FocusGrid());
            // The coordinates are the points' centres; taking 24 off each centres the 48 by 48
            // button on its point, so distances between buttons equal distances between points.
            foreach (var (name, x, y) in new[] { ("a", 260f, 390f), ("b", 590f, 240f), ("c", 560f, 520f) })
                points[name] = map.AddChild(name).Place(x - 24, y - 24, 48, 48).Add(new Button());
        });
        driver.Step();
        host.Root.Input.Select(points[from]);
        host.Root.Input.RouteKey(key);
        Assert.Equal(expected, points.Single(p => ReferenceEquals(p.Value, host.Root.Input.Selected)).Key);
    }

    [Fact]
    public void Escape_closes_an_open_dropdown_first_then_a_window_then_takes_the_screens_way_back()
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        var journal = new List<string>();
        Dropdown dropdown = null!;
        Element window = null!;
        TestScreens.Show(host, root =>
        {
            var back = root.AddChild("Back").Place(1040, 24, 200, 40).Add(new Button());
            back.OnClick.AddListener(() => journal.Add("back"));
            // Ties Escape to the Back button: when nothing nearer uses the key, that button is
            // clicked. It sits on the root, so it comes after the dropdown and the scopes.
            root.Add(new WayBack { Button = back });
            var form = root.AddChild("form").Place(40, 120, 600, 400);
            // This scope has no cancel listener, and the last Escape of the test passes through it
            // to the way back.
            form.Add(new FocusScope());
            dropdown = form.AddChild("country").Place(20, 20, 300, 44).Add(new Dropdown());
            dropdown.AddOption("Turkey");
            dropdown.AddOption("Greece");
            dropdown.RefreshShownValue();
            window = root.AddChild("window").Place(0, 0, 1280, 800);
            window.Modal = true;
            window.AddChild("ok").Place(500, 400, 120, 40).Add(new Button());
            window.Add(new FocusScope()).OnCancel.AddListener(() =>
            {
                journal.Add("window");
                // The listener closes the window itself; hiding it is what lets the focus return
                // to the dropdown beneath.
                window.Active = false;
            });
            // Hidden from the start, so that the dropdown and not this modal window gets the
            // opening focus.
            window.Active = false;
        });
        driver.Step();
        Assert.Same(dropdown, host.Root.Input.Selected);
        driver.Press(Key.Down);
        Assert.True(dropdown.IsOpen);

        driver.Press(Key.Escape);
        Assert.False(dropdown.IsOpen);
        // The Escape was used up by closing the list: neither the window's cancel nor the way back
        // ran.
        Assert.Empty(journal);

        window.Active = true;
        // The window takes the focus during a frame, so one has to run before the next Escape is
        // meant for it.
        driver.Step();
        driver.Press(Key.Escape);
        Assert.Equal(["window"], journal);
        // The focus came back to the dropdown, and the next Escape leaves the screen.
        Assert.Same(dropdown, host.Root.Input.Selected);
        driver.Press(Key.Escape);
        Assert.Equal(["window", "back"], journal);
    }

    [Fact]
    public void Tab_from_an_open_dropdown_list_moves_on_from_the_dropdown()
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        Dropdown dropdown = null!;
        Button after = null!;
        TestScreens.Show(host, root =>
        {
            root.AddChild("before").Place(20, 20, 200, 40).Add(new Button());
            dropdown = root.AddChild("country").Place(20, 80, 300, 44).Add(new Dropdown());
            dropdown.AddOption("Turkey");
            dropdown.RefreshShownValue();
            after = root.AddChild("after").Place(20, 140, 200, 40).Add(new Button());
        });
        driver.Step();
        // Down on a closed dropdown opens its list, so the Tab that follows starts from inside the
        // list.
        driver.Press(Key.Down);
        Assert.True(dropdown.IsOpen);
        var input = host.Root.Input;
        // No frame runs between this call and the checks, so the list must close and the focus
        // move within the call itself. The focus goes to the control after the dropdown, as if Tab
        // had been pressed on the closed one.
        bool used = input.RouteKey(Key.Tab);
        Assert.True(used, "tab unused; selected " + input.Selected);
        Assert.False(dropdown.IsOpen);
        Assert.Same(after, host.Root.Input.Selected);
    }
}

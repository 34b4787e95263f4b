using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Input;

public class FocusOrderTests
{
    private sealed record Fixture(HeadlessHost Host, UiDriver Driver, FocusScope Scope, Dictionary<string, TextField> Fields)
    {
        public string? Focused => Fields.SingleOrDefault(p => p.Value.IsEditing).Key;

        // Presses in a small notation ("Tab", "Shift+Tab") and notes where the focus is after each.
        public List<string?> Play(string presses)
        {
            var seen = new List<string?>();
            foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                Driver.Press(Key.Tab, shift: press.StartsWith("Shift"));
                seen.Add(Focused);
            }
            return seen;
        }
    }

    // Four fields a, b, c, d from top to bottom; the scope's order is given (empty: reading order).
    // The walk starts with nothing focused.
    private static Fixture Build(string order, Action<FocusScope, Dictionary<string, TextField>>? configure = null)
    {
        var host = new HeadlessHost();
        var fields = new Dictionary<string, TextField>();
        FocusScope scope = null!;
        TestScreens.Show(host, root =>
        {
            var form = root.AddChild("form").Place(0, 0, 400, 400);
            scope = form.Add(new FocusScope());
            float y = 0;
            foreach (var name in new[] { "a", "b", "c", "d" })
                fields[name] = form.AddChild(name).Place(0, y += 50, 200, 40).Add(new TextField());
            foreach (var name in order.Select(c => c.ToString())) scope.Order.Add(fields[name]);
            configure?.Invoke(scope, fields);
        });
        var driver = new UiDriver(host);
        driver.Step();
        host.Root.Input.Select(null);
        return new Fixture(host, driver, scope, fields);
    }

    [Theory]
    [InlineData("", "Tab Tab Tab Tab Tab", "a b c d a")]
    [InlineData("", "Shift+Tab Shift+Tab Tab", "d c d")]
    // An order puts its fields where the first of them comes; the rest follow in reading order.
    [InlineData("dba", "Tab Tab Tab Tab Tab", "d b a c d")]
    [InlineData("dba", "Shift+Tab Shift+Tab", "c a")]
    [InlineData("cb", "Tab Tab Tab Tab", "a c b d")]
    public void Tab_and_Shift_Tab_walk_the_window_in_order_and_wrap(string order, string presses, string expected)
    {
        var f = Build(order);
        Assert.Equal(expected.Split(' '), f.Play(presses));
    }

    [Theory]
    // A cycling scope keeps Tab among its own fields, and from any other control Tab goes to its first.
    [InlineData("bc", true, true, "d", "Tab Tab Tab", "b c b")]
    [InlineData("bc", true, true, "a", "Shift+Tab Shift+Tab", "c b")]
    // Shift+Tab can move on like Tab.
    [InlineData("ab", false, true, "", "Shift+Tab Shift+Tab Tab", "a b a")]
    // Without wrapping the cycle ends at its last field and Tab goes on through the window.
    [InlineData("ab", true, false, "", "Tab Tab Tab", "a b c")]
    public void A_cycling_scope_keeps_Tab_in_its_order(string order, bool shiftGoesBack, bool wrap, string from, string presses,
        string expected)
    {
        var f = Build(order, (scope, _) =>
        {
            scope.Cycle = true;
            scope.ShiftTabGoesBack = shiftGoesBack;
            scope.Wrap = wrap;
        });
        if (from != "") f.Fields[from].ActivateInputField();
        Assert.Equal(expected.Split(' '), f.Play(presses));
    }

    [Fact]
    public void Fields_that_cannot_take_the_focus_are_skipped()
    {
        var f = Build("", (_, fields) =>
        {
            fields["b"].Interactable = false;
            fields["c"].Element.Active = false;
        });
        Assert.Equal(["a", "d", "a"], f.Play("Tab Tab Tab"));
    }

    [Fact]
    public void Reading_order_goes_row_by_row_and_reads_a_card_whole_before_the_next()
    {
        var host = new HeadlessHost();
        TestScreens.Show(host, root =>
        {
            // Built in a jumbled tree order: the order must come from where things are drawn.
            var bottom = root.AddChild("Bottom").Place(40, 700, 200, 40).Add(new Button());
            var right = root.AddChild("Right").Place(660, 120, 560, 400);
            right.AddChild("y1").Place(20, 20, 200, 40).Add(new TextField());
            var left = root.AddChild("Left").Place(40, 120, 560, 400);
            left.AddChild("x2").Place(20, 80, 200, 40).Add(new Toggle());
            left.AddChild("x1").Place(20, 20, 200, 40).Add(new TextField());
            // Level with x1 on its row, a little lower: still the same row, read after x1.
            left.AddChild("x1b").Place(260, 26, 200, 40).Add(new Button());
            root.AddChild("Header").Place(1000, 20, 200, 40).Add(new Button());
        });
        var input = host.Root.Input;
        Assert.Equal(["Header", "Left/x1", "Left/x1b", "Left/x2", "Right/y1", "Bottom"],
            input.TabOrder().Select(s => ((Component)s).Element.Path));
    }

    [Fact]
    public void A_modal_panel_keeps_Tab_inside_it_and_gives_the_focus_back_when_it_goes()
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        Element panel = null!;
        TextField field = null!;
        Button ok = null!, cancel = null!;
        TestScreens.Show(host, root =>
        {
            field = root.AddChild("field").Place(40, 40, 200, 40).Add(new TextField());
            root.AddChild("under").Place(40, 100, 200, 40).Add(new Button());
            panel = root.AddChild("panel").Place(0, 0, 1280, 800);
            panel.Modal = true;
            ok = panel.AddChild("ok").Place(400, 400, 120, 40).Add(new Button());
            cancel = panel.AddChild("cancel").Place(540, 400, 120, 40).Add(new Button());
            panel.Active = false;
        });
        driver.Step();
        Assert.True(field.IsEditing);

        panel.Active = true;
        driver.Step();
        // The window that comes up focuses its first control; Tab and Shift+Tab go round inside it.
        Assert.Same(ok, host.Root.Input.Selected);
        var seen = new List<ISelectable?>();
        foreach (var shift in new[] { false, false, true })
        {
            driver.Press(Key.Tab, shift);
            seen.Add(host.Root.Input.Selected);
        }
        Assert.Equal<ISelectable?>([cancel, ok, cancel], seen);

        panel.Active = false;
        driver.Step();
        Assert.True(field.IsEditing);
    }

    [Fact]
    public void A_screen_opens_on_its_first_field_and_a_window_that_replaces_the_focused_one_on_its_own()
    {
        var host = new HeadlessHost();
        var driver = new UiDriver(host);
        Element first = null!, second = null!;
        Button toSecond = null!;
        TextField secondField = null!;
        TestScreens.Show(host, root =>
        {
            root.AddChild("top").Place(40, 10, 200, 40).Add(new Button());
            first = root.AddChild("first").Place(0, 100, 600, 600);
            first.AddChild("name").Place(20, 20, 200, 40).Add(new TextField());
            toSecond = first.AddChild("toSecond").Place(20, 80, 200, 40).Add(new Button());
            toSecond.OnClick.AddListener(() => { first.Active = false; second.Active = true; });
            second = root.AddChild("second").Place(0, 100, 600, 600);
            second.AddChild("hint").Place(20, 0, 200, 20).Add(new Toggle());
            secondField = second.AddChild("mail").Place(20, 40, 200, 40).Add(new TextField());
            second.Active = false;
        });
        driver.Step();
        // The button above the field does not take the opening focus: a field does.
        Assert.Equal("first/name", host.Root.Input.FocusedElement?.Path);

        host.Root.Input.Select(toSecond);
        Assert.Same(toSecond, host.Root.Input.Selected);
        driver.Press(Key.Space);
        Assert.True(second.Active, "the button was not pressed; focus " + host.Root.Input.Selected);
        driver.Step();
        Assert.True(secondField.CanSelect, "cannot select; order " + string.Join(",", host.Root.Input.TabOrder()));
        Assert.Same(secondField, host.Root.Input.Selected);
    }
}

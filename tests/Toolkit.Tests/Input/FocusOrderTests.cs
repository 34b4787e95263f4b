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

    // Four fields a, b, c, d in tree order; the scope's order is given (empty: tree order).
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
        return new Fixture(host, driver, scope, fields);
    }

    [Theory]
    [InlineData("", "Tab Tab Tab Tab Tab", "a b c d a")]
    [InlineData("", "Shift+Tab Shift+Tab Tab", "d c d")]
    [InlineData("dba", "Tab Tab Tab Tab", "d b a d")]
    [InlineData("dba", "Shift+Tab Shift+Tab", "a b")]
    public void Tab_and_Shift_Tab_walk_the_order_round(string order, string presses, string expected)
    {
        var f = Build(order);
        Assert.Equal(expected.Split(' '), f.Play(presses));
    }

    [Fact]
    public void From_a_field_outside_the_order_Tab_starts_at_the_first()
    {
        var f = Build("bc");
        f.Fields["d"].ActivateInputField();
        Assert.Equal(["b", "c"], f.Play("Tab Tab"));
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
    public void Without_wrapping_the_focus_stops_at_the_ends_and_Tab_goes_on_up()
    {
        var f = Build("ab", (scope, _) => scope.Wrap = false);
        Assert.Equal(["a", "b", "b"], f.Play("Tab Tab Tab"));
        Assert.False(f.Scope.MoveFocus(1));
    }

    [Fact]
    public void Shift_Tab_can_be_made_to_move_on_like_Tab()
    {
        var f = Build("ab", (scope, _) => scope.ShiftTabGoesBack = false);
        Assert.Equal(["a", "b", "a"], f.Play("Shift+Tab Shift+Tab Tab"));
    }

    [Fact]
    public void An_inner_scope_walks_its_own_fields_and_the_outer_one_the_rest()
    {
        var host = new HeadlessHost();
        TextField outer1 = null!, inner1 = null!, inner2 = null!;
        TestScreens.Show(host, root =>
        {
            var outer = root.AddChild("outer").Place(0, 0, 400, 400);
            outer.Add(new FocusScope());
            outer1 = outer.AddChild("o1").Place(0, 0, 100, 40).Add(new TextField());
            var inner = outer.AddChild("inner").Place(0, 100, 400, 200);
            inner.Add(new FocusScope());
            inner1 = inner.AddChild("i1").Place(0, 0, 100, 40).Add(new TextField());
            inner2 = inner.AddChild("i2").Place(0, 50, 100, 40).Add(new TextField());
        });
        var driver = new UiDriver(host);
        inner2.ActivateInputField();

        driver.Press(Key.Tab);
        Assert.True(inner1.IsEditing);

        outer1.ActivateInputField();
        driver.Press(Key.Tab);
        // The outer scope's tree order includes the inner fields.
        Assert.True(inner1.IsEditing);
    }
}

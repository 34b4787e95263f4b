/*
 * Checks which elements hear a key press, in what order, and where the press stops. Listeners on
 * the screen, form, group and modal panel write "name:key" into one shared journal, and the form's
 * submit event writes there too. Build shows that tree on a headless host with the panel hidden; a
 * test then sets focus or visibility, presses keys through the fixture, and compares the journal.
 * Because whole lists are compared, an extra or missing delivery fails as surely as a wrong order.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Input;

public class KeyRoutingTests
{
    // Writes each press it hears into a shared journal, and takes the keys it is told to.
    private sealed class Listener(string name, List<string> journal, params Key[] takes) : Component, IKeyHandler
    {
        /// <summary>
        /// The entry is written before the press is taken, so the listener that stops a press is
        /// still the last one in the journal.
        /// </summary>
        public void OnKey(KeyEvent e)
        {
            journal.Add($"{name}:{e.Key}");
            if (takes.Contains(e.Key)) e.Handled = true;
        }
    }

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Journal = new();
        /// <summary>
        /// Each read builds a new driver over the same host, so whatever must last between two
        /// presses, such as focus, has to live in the host.
        /// </summary>
        public UiDriver Driver => new(Host);
        public Element Screen = null!;

        public void Press(Key key, bool shift = false) => Driver.Press(key, shift);
    }

    // screen > form (scope) > group > field, plus a hidden modal panel on the screen.
    private static (Fixture F, TextField Field, Element Form, Element Panel) Build(bool withScope = true)
    {
        var f = new Fixture();
        // These are filled inside the callback given to Show, so it must have run before the tuple
        // is returned.
        TextField field = null!;
        Element form = null!, panel = null!;
        f.Screen = TestScreens.Show(f.Host, root =>
        {
            // Screen, form, group and panel each take a different key, so the last entry for a
            // press tells where it stopped.
            root.Add(new Listener("screen", f.Journal, Key.Escape));
            form = root.AddChild("form").Place(0, 0, 600, 400);
            form.Add(new Listener("form", f.Journal, Key.Down));
            // Submitting writes to the same journal as the listeners, so its place after
            // "form:Enter" is checked as well.
            if (withScope) form.Add(new FocusScope()).OnSubmit.AddListener(() => f.Journal.Add("submit"));
            var group = form.AddChild("group").Place(0, 0, 600, 200);
            group.Add(new Listener("group", f.Journal, Key.Up));
            field = group.AddChild("field").Place(10, 10, 200, 40).Add(new TextField());
            panel = root.AddChild("panel").Place(0, 0, 1280, 800);
            panel.Modal = true;
            panel.Add(new Listener("panel", f.Journal, Key.Enter));
            // The panel covers the screen and is modal, so it starts inactive; a test that needs
            // it turns it on.
            panel.Active = false;
        });
        return (f, field, form, panel);
    }

    [Fact]
    public void A_press_goes_to_the_focused_element_then_up_its_ancestors_until_one_takes_it()
    {
        var (f, field, _, _) = Build();
        field.ActivateInputField();

        // Up stops at the group, Down at the form and Escape at the screen, which gives 1 + 2 + 3
        // = 6 entries. The field has no listener, so it never shows in the journal.
        f.Press(Key.Up);
        f.Press(Key.Down);
        f.Press(Key.Escape);

        Assert.Equal(
            ["group:Up", "group:Down", "form:Down", "group:Escape", "form:Escape", "screen:Escape"],
            f.Journal);
    }

    [Fact]
    public void The_field_keeps_its_editing_keys_and_lets_Enter_go_on_to_send_the_form()
    {
        var (f, field, _, _) = Build();
        field.ActivateInputField();
        f.Driver.TypeText("ab");

        // "ab" less one character leaves "a". The journal has no "group:Backspace", which is how
        // the test knows the field kept that key.
        f.Press(Key.Backspace);
        f.Press(Key.Enter);

        Assert.Equal("a", field.Text);
        Assert.False(field.IsEditing);
        // Backspace stopped at the field; Enter ended editing there and sent the form.
        Assert.Equal(["group:Enter", "form:Enter", "submit"], f.Journal);
    }

    /// <summary>
    /// With false the form hears Enter but sends nothing, and the press climbs on to the screen.
    /// With true the submit ends the press, so "screen:Enter" is missing.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "form:Enter", "screen:Enter" })]
    [InlineData(true, new[] { "form:Enter", "submit" })]
    public void With_nothing_focused_presses_start_at_the_first_shown_scope_or_else_at_the_screen(bool submitsWithNothingFocused,
        string[] expected)
    {
        var (f, _, form, _) = Build();
        form.Require<FocusScope>().SubmitsWithNothingFocused = submitsWithNothingFocused;
        f.Driver.Step();
        // Selection is cleared after the step, so a focus given during that frame is dropped too.
        f.Host.Root.Input.Select(null);
        // Enter sends the form from a field; with nothing focused only where the form asks for it.
        f.Press(Key.Enter);
        Assert.Equal(expected, f.Journal);

        f.Journal.Clear();
        // Hiding the form takes its scope out of the search, so the press starts at the screen
        // whichever way the flag is set.
        form.Active = false;
        f.Press(Key.Enter);
        Assert.Equal(["screen:Enter"], f.Journal);
    }

    [Fact]
    public void A_modal_panel_takes_the_keyboard_from_a_focused_field_under_it()
    {
        var (f, field, _, panel) = Build();
        field.ActivateInputField();
        // The field stays in editing while the panel is up; only the delivery of text and keys
        // changes, hence the empty text beside a true IsEditing.
        panel.Active = true;

        f.Driver.TypeText("x");
        f.Press(Key.Enter);
        f.Press(Key.Escape);

        Assert.Equal("", field.Text);
        Assert.True(field.IsEditing);
        // The panel's presses stop at the panel, even those it does not take.
        Assert.Equal(["panel:Enter", "panel:Escape"], f.Journal);
    }

    [Fact]
    public void The_press_that_brings_a_modal_panel_up_does_not_reach_it()
    {
        var (f, _, form, panel) = Build();
        // This runs while Enter is still being handled, so the panel becomes active in the middle
        // of a press.
        form.Require<FocusScope>().OnSubmit.AddListener(() => panel.Active = true);

        f.Press(Key.Enter);
        Assert.True(panel.Active);
        Assert.DoesNotContain("panel:Enter", f.Journal);

        f.Press(Key.Enter);
        Assert.Contains("panel:Enter", f.Journal);
        // Two presses but one "submit": the second Enter went to the panel and no longer reached
        // the form.
        Assert.Single(f.Journal, "submit");
    }

    [Fact]
    public void Routing_a_key_from_code_follows_the_same_path()
    {
        var (f, field, _, _) = Build();
        field.ActivateInputField();
        // RouteKey returns whether a handler took the key: the group takes Up, while X passes all
        // three listeners untaken and gives false.
        Assert.True(f.Host.Root.Input.RouteKey(Key.Up));
        Assert.False(f.Host.Root.Input.RouteKey(Key.X));
        Assert.Equal(["group:Up", "group:X", "form:X", "screen:X"], f.Journal);
    }
}

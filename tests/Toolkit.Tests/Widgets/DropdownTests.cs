/*
 * Drives a Dropdown through a headless host with injected clicks, keys and wheel turns, then
 * checks its state, its notifications and the text drawn. Build shows a screen with the dropdown
 * and wraps it in a Fixture, whose helpers run a frame and read the recorded draw calls. Input has
 * to be flushed or stepped through the driver before a test looks at its effect. Rows are
 * recognised by drawing order: the caption comes first when it is not empty, the open list after
 * it.
 */
using System.Numerics;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class DropdownTests
{
    private sealed record Fixture(HeadlessHost Host, UiDriver Driver, RecordingRenderer Renderer, Dropdown Dropdown)
    {
        public List<int> Changes { get; } = new();

        /// <summary>
        /// Clears the recorder before running one frame, so the calls returned belong to that frame
        /// alone and not to those the driver ran earlier.
        /// </summary>
        public List<RecordingRenderer.Call> DrawFrame()
        {
            Renderer.Clear();
            Host.RunFrame();
            return Renderer.Calls;
        }

        public List<string> DrawnTexts() => DrawFrame().Where(c => c.Kind == "text").Select(c => c.Text!).ToList();

        // The entries drawn in the open list, in drawing order (the caption is drawn first, by the control).
        public List<string> DrawnRows() => DrawnTexts().Skip(Dropdown.CaptionText.Length > 0 ? 1 : 0).ToList();

        // Clicks where a text is drawn, as a user aiming at it would.
        public void ClickText(string text)
        {
            // Takes the last match because the caption is drawn before the rows and may show the
            // same title; the first match could then be the control instead of the entry.
            var call = DrawFrame().Last(c => c.Kind == "text" && c.Text == text);
            // The recorded rectangle is in the coordinates of its own draw call, so the call's
            // transform turns it into a canvas position. The 5 units move the click inside the
            // text's corner.
            Driver.ClickAt(Vector2.Transform(new Vector2(call.Rect.X + 5, call.Rect.Y + 5), call.Transform));
        }

        /// <summary>
        /// Injects all the keys before flushing, so a sequence such as Down, Down, Up is handled in
        /// the order given, and a step follows before the test asserts.
        /// </summary>
        public void Press(params Key[] keys)
        {
            foreach (var key in keys) Host.Injected.PressKey(key);
            Driver.Flush();
            Driver.Step();
        }
    }

    /// <summary>
    /// Up to three options get fruit names; with more, all are called "Item 0", "Item 1" and so on.
    /// The control covers y to y + 40, which the position checks rely on.
    /// </summary>
    private static Fixture Build(int options = 3, float y = 100)
    {
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        Dropdown dropdown = null!;
        TestScreens.Show(host, root =>
        {
            dropdown = root.AddChild("choice").Place(100, y, 200, 40).Add(new Dropdown { MaxVisibleRows = 5 });
            string[] fruit = ["Apple", "Banana", "Cherry"];
            for (int i = 0; i < options; i++) dropdown.AddOption(options <= 3 ? fruit[i] : "Item " + i);
            // Adding options leaves the caption alone, so without this refresh the control would
            // start with an empty caption.
            dropdown.RefreshShownValue();
            root.AddChild("elsewhere").Place(600, 600, 100, 40).Add(new Button());
        });
        var f = new Fixture(host, new UiDriver(host), renderer, dropdown);
        // Subscribes after the options are in place, so Changes holds only what the test itself
        // causes.
        dropdown.OnValueChanged.AddListener(f.Changes.Add);
        f.Driver.Step();
        return f;
    }

    [Fact]
    public void A_click_opens_the_list_under_the_control_and_a_click_on_an_entry_chooses_it()
    {
        var f = Build();
        Assert.Equal("Apple", f.Driver.TextOf("choice"));

        f.Driver.Click("choice");
        Assert.True(f.Dropdown.IsOpen);
        // Skip(1) drops the caption, which here is "Apple" as well and would otherwise be counted
        // as a row.
        var rows = f.DrawFrame().Where(c => c.Kind == "text").Skip(1).ToList();
        Assert.Equal(new[] { "Apple", "Banana", "Cherry" }, rows.Select(r => r.Text));
        // The control spans 100 to 140 vertically, so a row whose top is past 140 lies below it.
        Assert.All(rows, r => Assert.True(Vector2.Transform(new Vector2(r.Rect.X, r.Rect.Y), r.Transform).Y > 140));

        f.ClickText("Cherry");
        Assert.False(f.Dropdown.IsOpen);
        Assert.Equal(2, f.Dropdown.Value);
        Assert.Equal("Cherry", f.Driver.TextOf("choice"));
        Assert.Equal(new[] { 2 }, f.Changes);
        // Only the caption is drawn once the list has closed.
        Assert.Equal(new[] { "Cherry" }, f.DrawnTexts());
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("the control")]
    public void A_click_off_the_list_closes_it_without_choosing(string where)
    {
        var f = Build();
        f.Driver.Click("choice");
        // The second case clicks the control that opened the list: that click must close it and
        // not open it again.
        if (where == "outside") f.Driver.Click("elsewhere");
        else f.Driver.Click("choice");
        Assert.False(f.Dropdown.IsOpen);
        Assert.Equal(0, f.Dropdown.Value);
        Assert.Empty(f.Changes);
        // The open list lives in the root's overlay, so an empty overlay shows that it was removed
        // and not just marked closed.
        Assert.Empty(f.Host.Root.Overlay.Children);
    }

    [Fact]
    public void The_list_opens_above_the_control_when_there_is_no_room_below()
    {
        // The control ends at 780 on a canvas 800 high, which leaves 20 units below it, less than
        // one row of 40.
        var f = Build(y: 740);
        f.Driver.Click("choice");
        var rows = f.DrawFrame().Where(c => c.Kind == "text").Skip(1).ToList();
        Assert.Equal(3, rows.Count);
        Assert.All(rows, r => Assert.True(Vector2.Transform(new Vector2(r.Rect.X, r.Rect.Y), r.Transform).Y < 740));
    }

    [Fact]
    public void Keyboard_moves_the_highlight_chooses_with_Enter_and_closes_with_Escape()
    {
        var f = Build();
        f.Driver.Click("choice");
        Assert.Equal(0, f.Dropdown.HighlightedIndex);

        // Three Downs from entry 0 go 1, 2, 2: the highlight stops at the last entry and does not
        // wrap round.
        f.Press(Key.Down, Key.Down, Key.Down);
        Assert.Equal(2, f.Dropdown.HighlightedIndex);
        f.Press(Key.Escape);
        Assert.False(f.Dropdown.IsOpen);
        Assert.Equal(0, f.Dropdown.Value);

        // Enter opens the list here without another click, which needs the dropdown to have stayed
        // selected after Escape.
        f.Press(Key.Enter);
        Assert.True(f.Dropdown.IsOpen);
        // The highlight starts at 0 again, as Escape chose nothing, and goes 1, 2, 1 before the
        // keypad's Enter chooses "Banana".
        f.Press(Key.Down, Key.Down, Key.Up, Key.KeypadEnter);
        Assert.False(f.Dropdown.IsOpen);
        Assert.Equal(1, f.Dropdown.Value);
        Assert.Equal("Banana", f.Dropdown.CaptionText);
        Assert.Equal(new[] { 1 }, f.Changes);
        Assert.Same(f.Dropdown, f.Host.Root.Input.Selected);
    }

    [Fact]
    public void Keyboard_keeps_working_after_the_pointer_touched_the_open_list()
    {
        var f = Build(options: 20);
        f.Driver.Click("choice");
        // The point lies below the control, which ends at 140, and so over the open list. Neither
        // the pointer nor the wheel may take the keys away from the dropdown: End must still reach
        // entry 19 of 0 to 19.
        f.Host.Injected.MovePointer(new Vector2(200, 160));
        f.Host.Injected.Wheel(-1);
        f.Driver.Flush();
        f.Press(Key.End, Key.Enter);
        Assert.Equal(19, f.Dropdown.Value);
    }

    [Fact]
    public void Appending_entries_keeps_the_value_caption_and_open_list_until_a_refresh()
    {
        var f = Build();
        f.Dropdown.Value = 1;
        // Setting Value to 1 has just notified; clearing leaves only the later choice to be
        // counted.
        f.Changes.Clear();
        f.Driver.Click("choice");

        f.Dropdown.AddOption("Damson");
        f.Dropdown.AddOption("Elder");
        Assert.Equal(5, f.Dropdown.Options.Count);
        Assert.Equal((1, "Banana"), (f.Dropdown.Value, f.Dropdown.CaptionText));
        // Options already holds five entries, but the open list keeps the three rows it was built
        // with until RebuildList.
        Assert.Equal(new[] { "Apple", "Banana", "Cherry" }, f.DrawnRows());

        f.Dropdown.RebuildList();
        Assert.Equal(new[] { "Apple", "Banana", "Cherry", "Damson", "Elder" }, f.DrawnRows());
        f.ClickText("Elder");
        Assert.Equal((4, "Elder"), (f.Dropdown.Value, f.Dropdown.CaptionText));
        Assert.Equal(new[] { 4 }, f.Changes);
    }

    [Fact]
    public void The_first_entries_show_once_refreshed_and_clearing_empties_the_control()
    {
        // With no options, the refresh in Build has nothing to show, so the caption is still empty
        // when the first entry is added.
        var f = Build(options: 0);
        f.Dropdown.AddOption("Only");
        Assert.Equal("", f.Dropdown.CaptionText);
        f.Dropdown.RefreshShownValue();
        Assert.Equal("Only", f.Dropdown.CaptionText);

        f.Driver.Click("choice");
        f.Dropdown.ClearOptions();
        Assert.False(f.Dropdown.IsOpen);
        Assert.Equal((0, "", 0), (f.Dropdown.Value, f.Dropdown.CaptionText, f.Dropdown.Options.Count));
        // A click on a dropdown without entries leaves it closed.
        f.Driver.Click("choice");
        Assert.False(f.Dropdown.IsOpen);
        Assert.Empty(f.Changes);
    }

    [Fact]
    public void Setting_the_caption_alone_leaves_the_value_until_an_entry_is_chosen()
    {
        var f = Build();
        f.Dropdown.Value = 2;
        f.Dropdown.CaptionText = "Choose a fruit";
        Assert.Equal(2, f.Dropdown.Value);
        Assert.Equal(new[] { "Choose a fruit" }, f.DrawnTexts());

        // Choosing the entry already chosen shows its title again, with no change to notify.
        f.Driver.Click("choice");
        f.ClickText("Cherry");
        Assert.Equal("Cherry", f.Dropdown.CaptionText);
        // The single 2 comes from setting Value at the start; choosing "Cherry" again adds no
        // second one.
        Assert.Equal(new[] { 2 }, f.Changes);
    }

    [Fact]
    public void Value_changes_are_notified_once_each_and_kept_within_the_entries()
    {
        var f = Build();
        // Traced: 2 notifies; 2 again does not; 99 is limited to 2, so nothing changes; 0 is set
        // silently; -4 is limited to 0, again no change; 1 notifies. That leaves 2 and 1.
        f.Dropdown.Value = 2;
        f.Dropdown.Value = 2;
        f.Dropdown.Value = 99;
        f.Dropdown.SetValueWithoutNotify(0);
        f.Dropdown.Value = -4;
        f.Dropdown.Value = 1;
        Assert.Equal(new[] { 2, 1 }, f.Changes);
        Assert.Equal("Banana", f.Dropdown.CaptionText);
    }

    [Fact]
    public void A_long_list_draws_only_the_rows_in_view_and_scrolls_with_the_wheel()
    {
        var f = Build(options: 100);
        f.Driver.Click("choice");
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "Item " + i), f.DrawnRows());
        var list = f.Host.Root.Overlay.Children.Single().Child("Entries")!;
        // Five rows of 40 make a clip 200 high, lying strictly inside the list's top and bottom
        // edges so that rows cannot draw over its border.
        Assert.Contains(f.Renderer.Clips, c => c.Y > list.WorldBounds.Y && c.Bottom < list.WorldBounds.Bottom && c.Height == 5 * 40);

        // The pointer must be over the list for the wheel to scroll it. Three notches down move
        // the view by three rows, to items 3 to 7.
        f.Host.Injected.MovePointer(list.WorldBounds.Center);
        f.Host.Injected.Wheel(-3);
        f.Driver.Flush();
        Assert.Equal(Enumerable.Range(3, 5).Select(i => "Item " + i), f.DrawnRows());

        // A turn far beyond the top stops at the first row.
        f.Host.Injected.Wheel(1000);
        f.Driver.Flush();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "Item " + i), f.DrawnRows());

        // End highlights item 99 and scrolls just far enough to show it as the last of five rows,
        // so the view starts at 95.
        f.Press(Key.End);
        Assert.Equal(Enumerable.Range(95, 5).Select(i => "Item " + i), f.DrawnRows());
        f.ClickText("Item 97");
        Assert.Equal(97, f.Dropdown.Value);

        // Reopened, the list shows the chosen entry.
        f.Driver.Click("choice");
        Assert.Contains("Item 97", f.DrawnRows());
    }

    [Fact]
    public void A_copy_from_a_template_has_entries_of_its_own()
    {
        var f = Build();
        // Were the option list shared, adding "Damson" to the copy would raise the first
        // dropdown's count to 4. Value 3 is valid only in the copy, which has the fourth entry.
        var copy = Element.Copy(f.Dropdown.Element, f.Dropdown.Element.Parent!).Require<Dropdown>();
        copy.AddOption("Damson");
        copy.Value = 3;
        Assert.Equal(3, f.Dropdown.Options.Count);
        Assert.Equal(0, f.Dropdown.Value);
        Assert.Equal("Damson", copy.CaptionText);
    }

    [Fact]
    public void An_open_list_allocates_nothing_more_per_frame_than_an_empty_screen()
    {
        var empty = new HeadlessHost();
        TestScreens.Show(empty, _ => { });
        var host = new HeadlessHost();
        Dropdown dropdown = null!;
        TestScreens.Show(host, root =>
        {
            dropdown = root.AddChild("choice").Place(100, 100, 200, 40).Add(new Dropdown());
            for (int i = 0; i < 50; i++) dropdown.AddOption("Item " + i);
            dropdown.RefreshShownValue();
        });
        var driver = new UiDriver(host);
        driver.Click("choice");
        // Puts the pointer over the open list, so the frames measured include a list that is being
        // hovered.
        host.Injected.MovePointer(new Vector2(200, 200));
        driver.Flush();

        Assert.True(dropdown.IsOpen);
        // Compares two hosts over 120 frames each and asks for equality, so even a small
        // allocation per frame in the open list fails the test.
        Assert.Equal(FrameAllocations.Over(empty, 120), FrameAllocations.Over(host, 120));
    }
}

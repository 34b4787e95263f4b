/*
 * Checks a text field: editing, selection, clipboard, limits, drawing, the caret's blink and the
 * cost of an idle frame. Build shows the field with a button beside it and returns a Fixture that
 * joins host, driver, recorder and field. Tests focus the field by a click, typing by path or a
 * call, send keys with Fixture.Play, and read the field's state or the draw calls of a fresh
 * frame. The focus has to come first, since Play sends keys to no particular element. The last two
 * tests set up their own hosts.
 */
using System.Numerics;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Theming;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class TextFieldTests
{
    // The headless measurer gives every character the same advance: half the font size, 10 units at body size.
    private const float Advance = 10;
    private static readonly Theme Theme = Theme.Default;
    /// <summary>
    /// Canvas x where the text starts: the field's left edge at 100 plus the theme's small spacing.
    /// Press positions and expected caret positions are counted from here.
    /// </summary>
    private static readonly float TextLeft = 100 + Theme.SpacingSmall;

    private sealed record Fixture(HeadlessHost Host, UiDriver Driver, RecordingRenderer Renderer, TextField Field)
    {
        /// <summary>
        /// Clearing first means the result holds the calls of this one frame. It also runs a frame,
        /// so reading the drawing moves the host on.
        /// </summary>
        public List<RecordingRenderer.Call> DrawFrame()
        {
            Renderer.Clear();
            Host.RunFrame();
            return Renderer.Calls;
        }

        /// <summary>
        /// The frame runs at the call, but the filter reads the calls when the result is
        /// enumerated, so enumerate it before drawing again.
        /// </summary>
        public IEnumerable<string> DrawnTexts() => DrawFrame().Where(c => c.Kind == "text").Select(c => c.Text!);

        // Keys and typing in a small notation: Left, Shift+Home, Ctrl+A, 'typed'.
        public void Play(string script)
        {
            foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The script is split at blanks before quotes are looked at, so a typed blank is
                // written as an underscore: 'new_text' types "new text".
                if (token.StartsWith('\'')) Host.Injected.Type(token.Trim('\'').Replace('_', ' '));
                else
                {
                    var parts = token.Split('+');
                    // The last part names the key and must match a Key member exactly, or
                    // Enum.Parse throws. The parts before it are modifiers, so Shift+Home is Home
                    // with Shift held.
                    Host.Injected.PressKey(Enum.Parse<Key>(parts[^1]), shift: parts.Contains("Shift"), control: parts.Contains("Ctrl"));
                }
            }
            // The whole script is injected before this one flush, so a caller sees the state after
            // the last token and none in between.
            Driver.Flush();
            Driver.Step();
        }
    }

    private static Fixture Build(Action<TextField>? configure = null)
    {
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        TextField field = null!;
        TestScreens.Show(host, root =>
        {
            field = root.AddChild("field").Place(100, 100, 200, 40).Add(new TextField());
            // The configuration runs once the field is on its element and before the first step,
            // so listeners a test adds later do not hear of it.
            configure?.Invoke(field);
            root.AddChild("elsewhere").Place(100, 300, 100, 40).Add(new Button());
        });
        var driver = new UiDriver(host);
        driver.Step();
        return new Fixture(host, driver, renderer, field);
    }

    /// <summary>
    /// Recorded rectangles are local to what is drawn. This maps the top left corner through the
    /// call's transform, to compare it with canvas positions.
    /// </summary>
    private static Vector2 CanvasOf(RecordingRenderer.Call call) => Vector2.Transform(new Vector2(call.Rect.X, call.Rect.Y), call.Transform);

    [Theory]
    [InlineData("'abcde'", "abcde", 5, 5)]
    [InlineData("'abcde' Left Left 'X'", "abcXde", 4, 4)]
    [InlineData("'abcde' Left Left Backspace", "abde", 2, 2)]
    [InlineData("'abcde' Left Left Delete", "abce", 3, 3)]
    [InlineData("'abcde' Home Delete", "bcde", 0, 0)]
    [InlineData("'abcde' Home Backspace Left", "abcde", 0, 0)]
    [InlineData("'abcde' End Delete Right", "abcde", 5, 5)]
    [InlineData("'abcde' Home Right Shift+Right Shift+Right", "abcde", 1, 3)]
    [InlineData("'abcde' Home Right Shift+Right Shift+Right 'X'", "aXde", 2, 2)]
    [InlineData("'abcde' Shift+Left Shift+Left Backspace", "abc", 3, 3)]
    [InlineData("'abcde' Left Shift+Home Delete", "e", 0, 0)]
    [InlineData("'abcde' Home Shift+End 'Z'", "Z", 1, 1)]
    [InlineData("'abcde' Shift+Left Shift+Left Left", "abcde", 3, 3)]
    [InlineData("'abcde' Home Shift+Right Right", "abcde", 1, 1)]
    [InlineData("'abcde' Left Ctrl+A", "abcde", 0, 5)]
    [InlineData("'abcde' Ctrl+A 'new_text'", "new text", 8, 8)]
    public void Keys_edit_and_select_around_the_caret(string script, string text, int anchor, int caret)
    {
        var f = Build();
        f.Driver.Click("field");
        f.Play(script);
        Assert.Equal(text, f.Field.Text);
        // SelectionStart is the fixed end and may lie after the caret. Two Shift+Left from the end
        // of "abcde" give (5, 3), and a plain Left then drops the selection at its left edge, (3,
        // 3), without moving on to 2.
        Assert.Equal((anchor, caret), (f.Field.SelectionStart, f.Field.CaretPosition));
    }

    [Fact]
    public void Copy_and_cut_put_the_selection_on_the_clipboard_and_paste_inserts_it_at_the_caret()
    {
        var f = Build();
        f.Driver.Type("field", "hello world");
        // Five steps left with Shift select "world" from the end backwards, and the cut removes
        // it.
        f.Play("Shift+Left Shift+Left Shift+Left Shift+Left Shift+Left Ctrl+X");
        Assert.Equal("hello ", f.Field.Text);
        Assert.Equal("world", f.Host.Root.Clipboard.GetText());

        f.Play("Home Ctrl+V Shift+Home Ctrl+C");
        Assert.Equal("worldhello ", f.Field.Text);
        // Pasting at the start left the caret at 5. Shift+Home moves the caret to 0 and keeps the
        // anchor, so the start is the larger number.
        Assert.Equal((5, 0), (f.Field.SelectionStart, f.Field.CaretPosition));
        Assert.Equal("world", f.Host.Root.Clipboard.GetText());

        f.Play("Ctrl+A Ctrl+V");
        Assert.Equal("world", f.Field.Text);
    }

    /// <summary>
    /// Returning the null character rejects the input; any other result is inserted in place of
    /// what was typed, here in upper case.
    /// </summary>
    private static char NoBlankOrHyphen(string text, int index, char c) => c is ' ' or '-' ? '\0' : char.ToUpperInvariant(c);

    [Theory]
    [InlineData(0, false, "x\ny\r\nz\t!", "abxyz!")]
    [InlineData(5, false, "12345", "ab123")]
    [InlineData(0, true, "c-d e", "abCDE")]
    [InlineData(4, true, "- 1 2 3", "ab12")]
    public void Paste_drops_line_feeds_and_passes_the_filter_and_the_limit(int limit, bool filtered, string clip, string expected)
    {
        var f = Build(field =>
        {
            // The text is set before the limit and the filter, so "ab" stays in lower case while
            // pasted letters come out in upper case.
            field.Text = "ab";
            field.CharacterLimit = limit;
            if (filtered) field.OnValidateInput = NoBlankOrHyphen;
        });
        f.Driver.Click("field");
        f.Host.Root.Clipboard.SetText(clip);
        f.Play("Ctrl+V");
        // The limit counts the characters that pass, not those on the clipboard: with a limit of 4
        // and "ab" present, "- 1 2 3" has room for two and gives "ab12".
        Assert.Equal(expected, f.Field.Text);
        Assert.Equal(expected.Length, f.Field.CaretPosition);
    }

    [Fact]
    public void Typed_input_is_filtered_per_character_and_cut_to_the_limit()
    {
        var f = Build(field =>
        {
            field.CharacterLimit = 4;
            field.OnValidateInput = NoBlankOrHyphen;
        });
        f.Driver.Type("field", "a b-cdef");
        // The blank and the hyphen are rejected and use up none of the four places, so C and D
        // still fit; E and F do not.
        Assert.Equal("ABCD", f.Field.Text);

        // A full field still takes input over a selection, which frees room first.
        f.Play("Shift+Left Shift+Left 'xyz'");
        // The selected "CD" gives back two places, which X and Y fill, and Z is cut.
        Assert.Equal("ABXY", f.Field.Text);

        // Rejected input leaves the selection in place.
        f.Play("Shift+Left '-'");
        Assert.Equal(("ABXY", 4, 3), (f.Field.Text, f.Field.SelectionStart, f.Field.CaretPosition));

        // Lowering the limit cuts text already there and pulls the caret back to the new end.
        f.Field.CharacterLimit = 2;
        Assert.Equal("AB", f.Field.Text);
        Assert.Equal(2, f.Field.CaretPosition);
    }

    [Fact]
    public void A_password_is_drawn_masked_and_cannot_be_copied_or_cut()
    {
        var f = Build(field => field.IsPassword = true);
        // Known content on the clipboard shows whether a copy or a cut wrote to it; it also serves
        // as the text to paste below.
        f.Host.Root.Clipboard.SetText("before");
        f.Driver.Type("field", "secret");

        var texts = f.DrawnTexts().ToList();
        Assert.Equal(new[] { "******" }, texts);

        f.Play("Ctrl+A Ctrl+C Ctrl+X");
        Assert.Equal("before", f.Host.Root.Clipboard.GetText());
        Assert.Equal("secret", f.Field.Text);

        // Pasting into a password still works. End first drops the selection Ctrl+A left, or the
        // paste would replace "secret".
        f.Play("End Ctrl+V");
        Assert.Equal("secretbefore", f.Field.Text);
        Assert.DoesNotContain(f.DrawnTexts(), t => t.Contains("secret") || t.Contains("before"));
    }

    [Fact]
    public void The_placeholder_shows_muted_only_while_the_text_is_empty()
    {
        var f = Build(field => field.Placeholder = "Name");
        // A single text call shows that the placeholder is drawn in place of the empty text and
        // not along with it.
        var placeholder = Assert.Single(f.DrawFrame(), c => c.Kind == "text");
        Assert.Equal(("Name", Theme.MutedText), (placeholder.Text, placeholder.Color));

        f.Driver.Type("field", "Ayşe");
        var text = Assert.Single(f.DrawFrame(), c => c.Kind == "text");
        Assert.Equal(("Ayşe", Theme.Text), (text.Text, text.Color));
    }

    [Fact]
    public void Value_changes_are_notified_once_per_change_by_the_user_or_by_code()
    {
        var f = Build();
        var seen = new List<string>();
        f.Field.OnValueChanged.AddListener(seen.Add);

        f.Driver.Type("field", "ab");
        // Among these keys Delete alone changes the text, from "ab" to "b". Backspace at the start
        // has nothing to remove and must not notify.
        f.Play("Left Right Home Backspace Delete Ctrl+A");
        // The text is "b" already, so setting it again must add nothing to the list.
        f.Field.Text = "b";
        f.Field.Text = "code";
        f.Field.SetTextWithoutNotify("quiet");

        Assert.Equal(new[] { "ab", "b", "code" }, seen);
        Assert.Equal("quiet", f.Field.Text);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("KeypadEnter")]
    [InlineData("Escape")]
    [InlineData("click elsewhere")]
    public void Editing_ends_once_with_the_text_and_later_typing_is_ignored(string how)
    {
        var f = Build();
        var ended = new List<string>();
        f.Field.OnEndEdit.AddListener(ended.Add);
        // Typing leaves the field editing; the end must not be announced until one of the four
        // ways below is used.
        f.Driver.Type("field", "done");
        Assert.True(f.Field.IsEditing);
        Assert.Empty(ended);

        if (how == "click elsewhere") f.Driver.Click("elsewhere");
        else f.Play(how);

        Assert.Equal(new[] { "done" }, ended);
        Assert.False(f.Field.IsEditing);
        Assert.NotSame(f.Field, f.Host.Root.Input.Selected);
        // This types to whatever has the focus and names no field, so it would change the text had
        // the field kept the focus.
        f.Driver.TypeText("more");
        Assert.Equal("done", f.Field.Text);
        Assert.Single(ended);
    }

    [Fact]
    public void Tab_is_left_to_the_screen()
    {
        var f = Build();
        f.Driver.Type("field", "a");
        // Neither press may add a character, and the field must be editing after the pair.
        f.Play("Tab Shift+Tab");
        Assert.True(f.Field.IsEditing);
        Assert.Equal("a", f.Field.Text);
    }

    [Fact]
    public void Activating_from_code_starts_editing_like_a_click_with_the_caret_at_the_end()
    {
        var f = Build(field => field.Text = "name");
        var ended = 0;
        f.Field.OnEndEdit.AddListener(_ => ended++);

        f.Field.ActivateInputField();
        Assert.Same(f.Field, f.Host.Root.Input.Selected);
        // The added "!" lands after "name", which shows where the caret was placed.
        f.Driver.TypeText("!");
        Assert.Equal("name!", f.Field.Text);

        // Ending from code clears the focus as well and announces the end once, as a key or a
        // click elsewhere does.
        f.Field.DeactivateInputField();
        Assert.False(f.Field.IsEditing);
        Assert.Null(f.Host.Root.Input.Selected);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_field_that_is_not_interactable_does_not_edit()
    {
        var f = Build(field =>
        {
            field.Text = "fixed";
            field.Interactable = false;
        });
        // Both ways in are tried, by pointer and from code, and neither may start editing.
        f.Driver.Type("field", "x");
        f.Field.ActivateInputField();
        f.Driver.TypeText("y");
        Assert.False(f.Field.IsEditing);
        Assert.Equal("fixed", f.Field.Text);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(4, 0)]
    [InlineData(14, 1)]
    [InlineData(34, 3)]
    [InlineData(36, 4)]
    [InlineData(150, 10)]
    public void A_press_puts_the_caret_at_the_nearest_character_boundary(float offset, int expected)
    {
        var f = Build(field => field.Text = "abcdefghij");
        f.Driver.ClickAt(new Vector2(TextLeft + offset, 120));
        Assert.True(f.Field.IsEditing);
        // With 10 units a character the caret goes to the nearest multiple: 34 gives 3 and 36
        // gives 4. Presses before the text give 0 and those past it the length, 10.
        Assert.Equal((expected, expected), (f.Field.SelectionStart, f.Field.CaretPosition));
    }

    [Fact]
    public void Dragging_and_shift_pressing_extend_the_selection_from_where_the_press_began()
    {
        var f = Build(field => field.Text = "abcdefghij");
        // The press at 21 sets the anchor at 2 and the last move to 61 puts the caret at 6, so
        // characters 2 to 5 are selected, "cdef".
        f.Host.Injected.PointerDown(new Vector2(TextLeft + 21, 120));
        f.Host.Injected.MovePointer(new Vector2(TextLeft + 45, 120));
        f.Host.Injected.MovePointer(new Vector2(TextLeft + 61, 122));
        f.Host.Injected.PointerUp(new Vector2(TextLeft + 61, 122));
        f.Driver.Flush();
        Assert.Equal("cdef", f.Field.SelectedText);

        f.Play("Ctrl+C");
        Assert.Equal("cdef", f.Host.Root.Clipboard.GetText());

        // The anchor from the press is kept after the release, so the key extends the same
        // selection by one.
        f.Play("Shift+Right");
        Assert.Equal("cdefg", f.Field.SelectedText);
    }

    [Fact]
    public void Long_text_scrolls_so_the_caret_stays_in_view_and_is_clipped_to_the_field()
    {
        var f = Build();
        f.Driver.Type("field", new string('w', 40));
        // The view is the field from 100 to 300 less the small spacing on both sides; the 400
        // units of text typed here do not fit in it.
        float viewLeft = TextLeft, viewRight = 300 - Theme.SpacingSmall;

        var calls = f.DrawFrame();
        // The caret is recognised as the one rectangle drawn in the text colour.
        var caret = Assert.Single(calls, c => c.Kind == "rect" && c.Color == Theme.Text);
        float caretX = CanvasOf(caret).X;
        Assert.InRange(caretX, viewLeft, viewRight - caret.Rect.Width);
        Assert.True(viewRight - caretX < Advance, "the caret at the end sits at the right edge");
        var text = Assert.Single(calls, c => c.Kind == "text");
        // The text starts 40 advances left of the caret: it is drawn whole and shifted, and the
        // clip hides what lies outside the view.
        Assert.Equal(caretX - 40 * Advance, CanvasOf(text).X, 3);
        Assert.Contains(new RectF(viewLeft, 100, viewRight - viewLeft, 40), f.Renderer.Clips);

        f.Play("Home");
        calls = f.DrawFrame();
        Assert.Equal(0, f.Field.ScrollOffset);
        Assert.Equal(viewLeft, CanvasOf(Assert.Single(calls, c => c.Kind == "text")).X);
        Assert.Equal(viewLeft, CanvasOf(Assert.Single(calls, c => c.Kind == "rect" && c.Color == Theme.Text)).X);

        // Deleting from the end never leaves the text scrolled past its end.
        f.Play("End Backspace Backspace Backspace Backspace Backspace Backspace Backspace Backspace Backspace Backspace");
        f.DrawFrame();
        // Ten deletions leave 30 characters, 300 units, still wider than the view. The offset has
        // shrunk with the text, so its end stays at the right edge and no gap opens.
        Assert.Equal(30 * Advance + 2 - (viewRight - viewLeft), f.Field.ScrollOffset, 3);
    }

    [Fact]
    public void The_caret_blinks_on_the_frame_clock_and_shows_again_on_each_edit()
    {
        var f = Build();
        f.Driver.Type("field", "a");
        // Each check draws a frame of its own, so the clock also moves on while StepUntil asks.
        bool CaretDrawn() => f.DrawFrame().Any(c => c.Kind == "rect" && c.Color == Theme.Text);

        Assert.True(CaretDrawn());
        Assert.True(f.Driver.StepUntil(() => !CaretDrawn(), 60));
        Assert.True(f.Driver.StepUntil(CaretDrawn, 60));
        Assert.True(f.Driver.StepUntil(() => !CaretDrawn(), 60));
        // The key is sent while the caret is hidden, so seeing it in the next frame is due to the
        // key and not to the blink.
        f.Play("Left");
        Assert.True(CaretDrawn());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_idle_field_being_edited_allocates_nothing_more_per_frame_than_an_empty_screen(bool password)
    {
        var empty = new HeadlessHost();
        TestScreens.Show(empty, _ => { });
        var host = new HeadlessHost();
        TextField field = null!;
        TestScreens.Show(host, root => field = root.AddChild("field").Place(100, 100, 200, 40).Add(new TextField { IsPassword = password }));
        var driver = new UiDriver(host);
        // The text is 500 units in a 200-unit field and the next line selects a character, so the
        // idle frames include scrolled text and a selection, masked or not.
        driver.Type("field", new string('w', 50));
        driver.Press(Key.Left, shift: true);

        Assert.True(field.IsEditing);
        // The empty screen sets the baseline, so what the host itself allocates cancels out and
        // any difference comes from the field.
        Assert.Equal(FrameAllocations.Over(empty, 120), FrameAllocations.Over(host, 120));
    }
    private sealed class CountingLayout : Tallora.Toolkit.Layout.LayoutGroup
    {
        public int Placed;

        /// <summary>
        /// Counts layout passes and moves nothing, so the field keeps the place it was given.
        /// </summary>
        protected override void Place() => Placed++;
    }

    [Fact]
    public void A_blinking_caret_lays_nothing_out_again_and_asks_for_each_next_blink()
    {
        var host = new HeadlessHost(renderer: new RecordingRenderer());
        TextField field = null!;
        CountingLayout layout = null!;
        TestScreens.Show(host, root =>
        {
            var form = root.AddChild("form").Place(100, 100, 400, 200);
            layout = form.Add(new CountingLayout());
            field = form.AddChild("field").Place(0, 0, 200, 40).Add(new TextField { CaretBlinkSeconds = 1 });
        });
        var driver = new UiDriver(host);
        driver.Step();
        host.Root.Input.Select(field);
        driver.Step(2);
        // The count is taken after the focus and two steps, so layout caused by opening the screen
        // and focusing the field is not held against the blinking.
        int placed = layout.Placed;

        // Three seconds of frames: six blinks, each announced as the next redraw.
        for (int frame = 0; frame < 180; frame++)
        {
            host.RunFrame();
            Assert.NotNull(host.Root.NextRedraw);
            // The announced time must be later than the previous frame and at most half a second
            // ahead, half of the one-second blink. The small term allows for rounding when times
            // are added up.
            Assert.True(host.Root.NextRedraw > host.Root.Time - host.FrameSeconds && host.Root.NextRedraw <= host.Root.Time + 0.5 + 1e-6,
                $"next blink at {host.Root.NextRedraw}, time {host.Root.Time}");
        }
        Assert.Equal(placed, layout.Placed);
    }
}

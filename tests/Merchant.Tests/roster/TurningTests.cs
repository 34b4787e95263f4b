/*
 * Checks the two ways of turning the preview figure: dragging over it, and holding a turn button.
 * Input is injected into the headless host and takes effect when the driver flushes or steps a
 * frame, so the number of frames run decides the expected heading. Drags are measured in pointer
 * distance and buttons in frames. The message panel holds back the former but not the latter.
 */
using System.Numerics;
using Brindle;
using Tallora.Merchant.Tests.Accounts;

namespace Tallora.Merchant.Tests.Roster;

// The turns are read off the headless host's transforms: the turntable's heading in degrees.
[Collection(LoginScreenState.Name)]
public class TurningTests
{
    private static Vector2 Centre(RosterSession s) => s.Driver.CenterOf(s.Driver.Find("Preview/Viewport/Turntable"));

    // Presses on the preview, moves by each offset in a frame of its own, and returns the heading
    // change of each frame.
    private static List<float> Drag(RosterSession s, params Vector2[] moves)
    {
        var at = Centre(s);
        var injected = s.App.Host.Injected;
        injected.PointerDown(at);
        // Flushed on its own, so that the press is handled at the centre before the first move
        // arrives.
        s.Driver.Flush();
        var turns = new List<float>();
        foreach (var move in moves)
        {
            // Read again before each move, so the list holds each frame's own change and not the
            // running total.
            float before = s.Turntable.YawDegrees;
            at += move;
            injected.MovePointer(at);
            s.Driver.Flush();
            turns.Add(s.Turntable.YawDegrees - before);
        }
        injected.PointerUp(at);
        s.Driver.Flush();
        return turns;
    }

    /// <summary>
    /// Y grows downwards, so the turn is -(dx - dy) x 0.4: (0, -10), a move up, gives -4, (0, 25)
    /// gives 10, and equal dx and dy cancel out.
    /// </summary>
    [Theory]
    [InlineData(10, 0, -4)]
    [InlineData(-10, 0, 4)]
    [InlineData(10, 10, 0)]
    [InlineData(0, -10, -4)]
    [InlineData(0, 25, 10)]
    [InlineData(-5, -5, 0)]
    public async Task A_drag_turns_by_minus_the_sum_of_the_moves_times_0_4_right_and_up_negative(float dx, float dy, float degrees)
    {
        await using var s = await RosterSession.StartAsync();
        var turns = Drag(s, new Vector2(dx, dy));
        Assert.Equal(degrees, turns.Single(), 3);
        Assert.False(s.Rotate.IsRotating);
    }

    [Fact]
    public async Task Drag_steps_add_up_and_a_release_ends_the_drag()
    {
        await using var s = await RosterSession.StartAsync();
        float start = s.Turntable.YawDegrees;
        // The moves sum to 25, and -25 x 0.4 = -10.
        Drag(s, new Vector2(10, 0), new Vector2(10, 0), new Vector2(5, 0));
        Assert.Equal(-10, s.Turntable.YawDegrees - start, 3);

        // Were the drag still on, this move would turn the figure by a further 40 degrees.
        s.App.Host.Injected.MovePointer(Centre(s) + new Vector2(100, 0));
        s.Driver.Flush();
        s.Driver.Step(3);
        Assert.Equal(-10, s.Turntable.YawDegrees - start, 3);
    }

    [Fact]
    public async Task While_the_message_panel_shows_a_drag_does_nothing_and_the_whole_move_counts_after_it_closes()
    {
        await using var s = await RosterSession.StartAsync();
        var injected = s.App.Host.Injected;
        var at = Centre(s);
        float start = s.Turntable.YawDegrees;
        injected.PointerDown(at);
        s.Driver.Flush();

        s.Driver.Find("MessagePanel").Active = true;
        // Both moves fall while the panel shows. They are not lost: the drag still measures from
        // the press, so the first frame after the panel closes turns by -20 x 0.4 = -8.
        injected.MovePointer(at + new Vector2(10, 0));
        injected.MovePointer(at + new Vector2(20, 0));
        s.Driver.Flush();
        s.Driver.Step();
        Assert.Equal(0, s.Turntable.YawDegrees - start, 3);

        s.Driver.Find("MessagePanel").Active = false;
        s.Driver.Step();
        Assert.Equal(-8, s.Turntable.YawDegrees - start, 3);
        injected.PointerUp(at + new Vector2(20, 0));
        s.Driver.Flush();
    }

    [Fact]
    public async Task A_held_turn_button_turns_every_frame_until_released_and_works_while_a_message_shows()
    {
        await using var s = await RosterSession.StartAsync();
        var injected = s.App.Host.Injected;
        var left = s.Driver.CenterOf(s.Driver.Find("Preview/TurnLeftButton"));
        float start = s.Turntable.YawDegrees;

        injected.PointerDown(left);
        s.Driver.Flush();
        Assert.True(s.Rotate.LeftButtonPressed);
        // The flush that delivered the press already ran one turning frame, so nine more make ten.
        s.Driver.Step(9);
        Assert.Equal(10 * CharacterSelectionScreenTurn, s.Turntable.YawDegrees - start, 2);

        s.Driver.Find("MessagePanel").Active = true;
        s.Driver.Step(5);
        Assert.Equal(15 * CharacterSelectionScreenTurn, s.Turntable.YawDegrees - start, 2);
        s.Driver.Find("MessagePanel").Active = false;

        injected.PointerUp(left);
        s.Driver.Flush();
        // Taken after the release has been flushed, so only frames with the button up are
        // compared.
        float stopped = s.Turntable.YawDegrees;
        s.Driver.Step(5);
        Assert.Equal(stopped, s.Turntable.YawDegrees);
        Assert.False(s.Rotate.LeftButtonPressed);
    }

    [Fact]
    public async Task With_both_buttons_held_the_figure_turns_right_only()
    {
        await using var s = await RosterSession.StartAsync();
        var rotate = s.Rotate;
        float start = s.Turntable.YawDegrees;
        // Called directly because the single injected pointer cannot hold two buttons. No flush is
        // involved, so four steps are exactly four turns.
        rotate.PresstRotateLeft();
        rotate.PresstRotateRight();
        s.Driver.Step(4);
        // Right lowers the heading. Had the two cancelled out, the change would be 0.
        Assert.Equal(-4 * CharacterSelectionScreenTurn, s.Turntable.YawDegrees - start, 2);

        // One call ends both directions: the heading then stays put although both had been
        // pressed.
        rotate.StopRotating();
        s.Driver.Step(2);
        Assert.Equal(-4 * CharacterSelectionScreenTurn, s.Turntable.YawDegrees - start, 2);
    }

    [Fact]
    public async Task The_turn_stays_when_another_character_is_shown()
    {
        await using var s = await RosterSession.StartAsync();
        Drag(s, new Vector2(30, 0));
        float turned = s.Turntable.YawDegrees;
        s.Driver.Click("SelectionView/Rows/Bolt");
        Assert.Equal("RoboticMaleWarrior01", s.Model);
        // Compared without tolerance: swapping the model must leave the turntable's heading
        // untouched, not set it anew.
        Assert.Equal(turned, s.Turntable.YawDegrees);
    }

    /// <summary>
    /// Degrees turned per frame by a held button; taken from the screen, so the expected headings
    /// follow its value.
    /// </summary>
    private const float CharacterSelectionScreenTurn = Tallora.Merchant.Roster.CharacterSelectionScreen.TurnPerFrame;
}

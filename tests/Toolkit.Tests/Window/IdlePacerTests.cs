/*
 * Drives the idle pacer with made-up times and frame signatures, so no window or real clock is
 * needed; each test starts its own pacer, whose state carries over from call to call.
 */
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Raylib;

namespace Tallora.Toolkit.Tests.Window;

public class IdlePacerTests
{
    [Fact]
    public void A_still_window_drops_to_the_idle_rate_and_input_or_a_change_brings_the_full_rate_back()
    {
        var pacer = new IdlePacer(activeFps: 60, idleFps: 15, idleAfterSeconds: 0.5);
        Assert.Null(pacer.EndFrame(touched: false, signature: 7, now: 0.0));
        Assert.Null(pacer.EndFrame(false, 7, 0.4));
        Assert.Equal(15, pacer.EndFrame(false, 7, 0.6));
        // Null means the rate stays as it was: 15 was already returned at 0.6.
        Assert.Null(pacer.EndFrame(false, 7, 5.0));

        Assert.Equal(60, pacer.EndFrame(touched: true, signature: 7, now: 5.1));
        // The idle time restarts at the touch: 5.7 is 0.6 s after 5.1, past the 0.5 s limit.
        Assert.Equal(15, pacer.EndFrame(false, 7, 5.7));
        Assert.Equal(60, pacer.EndFrame(false, signature: 8, now: 5.8));
    }

    [Fact]
    public void An_animation_that_changes_every_frame_keeps_the_full_rate()
    {
        var pacer = new IdlePacer(60, 15, 0.5);
        // Runs almost 2 s, well past the idle limit, with a new signature each frame.
        for (int i = 0; i < 120; i++) Assert.Null(pacer.EndFrame(false, (ulong)i, i / 60.0));
        Assert.False(pacer.IsIdle);
    }

    [Fact]
    public void Pointer_movement_a_button_change_and_keys_count_as_input()
    {
        var pacer = new IdlePacer(60, 15, 0.5);
        var frame = new InputFrame();
        Assert.False(pacer.IsInput(frame));
        frame.Pointer = new(10, 10);
        Assert.True(pacer.IsInput(frame));
        // The same position again is no movement, as the previous call already took it in.
        Assert.False(pacer.IsInput(frame));
        frame.PointerDown = true;
        Assert.True(pacer.IsInput(frame));
        frame.KeysPressed.Add(Key.Tab);
        Assert.True(pacer.IsInput(frame));
    }
}

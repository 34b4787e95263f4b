/*
 * Checks tweens against a frame clock that the tests advance through UiDriver. Build shows a 100
 * by 100 box at the origin and returns it with its host and driver. A new tween spends its first
 * frame at its start value, so one lasting two frames needs three steps to finish; the step counts
 * below rest on that. Completion tells how a tween ended: successfully on arrival, cancelled when
 * it was replaced or its element was destroyed.
 */
using System.Numerics;
using Tallora.Toolkit.Animation;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;

namespace Tallora.Toolkit.Tests.Animation;

public class TweenTests
{
    // Frames of exactly 0.1 s keep the arithmetic plain.
    private static (HeadlessHost Host, UiDriver Driver, Element Box) Build()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        Element box = null!;
        TestScreens.Show(host, root => box = root.AddChild("box").Place(0, 0, 100, 100));
        return (host, new UiDriver(host), box);
    }

    [Fact]
    public void A_linear_move_starts_in_the_next_frame_and_arrives_on_time()
    {
        var (_, driver, box) = Build();
        var tween = box.MoveTo(new Vector2(100, 50), 0.4f);

        // This step only starts the tween; each of the next four covers a quarter of the 0.4 s.
        driver.Step();
        Assert.Equal(Vector2.Zero, box.Position);
        var seen = new List<Vector2>();
        for (int i = 0; i < 4; i++)
        {
            driver.Step();
            seen.Add(box.Position);
        }

        Assert.Equal([new(25, 12.5f), new(50, 25), new(75, 37.5f), new(100, 50)], seen);
        Assert.False(tween.IsRunning);
        Assert.True(tween.Completion.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The second value is the curve at half time: 0.5 squared is 0.25 for InQuad, 0.5 cubed is
    /// 0.125 for InCubic. Fading from 0 to 1 makes the opacity equal to it.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    public void Eased_tweens_are_shaped_and_still_end_on_the_value(Ease ease, float atHalf)
    {
        var (_, driver, box) = Build();
        box.Opacity = 0;
        box.FadeTo(1, 0.2f, ease);
        driver.Step(2);
        Assert.Equal(atHalf, box.Opacity, 4);
        driver.Step();
        Assert.Equal(1, box.Opacity);
        Assert.Equal(0, Easing.Apply(ease, 0), 5);
        Assert.Equal(1, Easing.Apply(ease, 1), 5);
    }

    [Fact]
    public void Scale_and_rotation_run_side_by_side_and_a_new_tween_takes_over_its_channel()
    {
        var (_, driver, box) = Build();
        box.ScaleTo(2, 0.2f);
        var first = box.RotateTo(90, 0.2f);
        driver.Step(2);
        Assert.Equal((new Vector3(1.5f), 45f), (box.Scale, box.Rotation));

        var second = box.RotateTo(0, 0.1f);
        // The older rotation is cancelled by the RotateTo call itself, before another frame runs;
        // scale is a separate channel and carries on.
        Assert.True(first.Completion.IsCanceled);
        // The first step completes the scale while the new rotation starts from 45; the second
        // brings the rotation to 0.
        driver.Step(2);
        Assert.Equal((new Vector3(2f), 0f), (box.Scale, box.Rotation));
        Assert.True(second.Completion.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_tween_waits_while_its_element_is_hidden_and_is_dropped_when_it_goes()
    {
        var (_, driver, box) = Build();
        var move = box.MoveTo(new Vector2(100, 0), 0.2f);
        driver.Step(2);
        box.Active = false;
        driver.Step(5);
        Assert.Equal(50, box.Position.X);
        box.Active = true;
        // The five hidden frames did not count, and resuming costs no new starting frame, so one
        // step covers the remaining 0.1 s.
        driver.Step();
        Assert.Equal(100, box.Position.X);
        Assert.True(move.Completion.IsCompletedSuccessfully);

        var fade = box.FadeTo(0, 1);
        box.Destroy();
        driver.Step(2);
        Assert.True(fade.Completion.IsCanceled);
        Assert.Equal(0, driver.Root.Tweens.Count);
    }

    [Fact]
    public void Delay_repeat_and_ping_pong_follow_the_frame_clock()
    {
        var (_, driver, box) = Build();
        // Repeat(3) means three legs in total, not three extra ones: down, up, down, which is why
        // the opacity ends at 0.
        var pulse = box.Animate(0.2f, t => box.Opacity = 1 - t).Delay(0.1f).Repeat(3, pingPong: true);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            driver.Step();
            seen.Add(MathF.Round(box.Opacity, 2));
        }
        // Started in the first frame, waits a frame, then 0.2 s down, up and down again.
        Assert.Equal([1f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f], seen);
        Assert.False(pulse.IsRunning);
    }

    [Fact]
    public async Task An_awaiting_controller_resumes_on_the_UI_thread_after_the_tween()
    {
        var (host, driver, box) = Build();
        var steps = new List<string>();
        async Task Run()
        {
            await box.MoveTo(new Vector2(10, 0), 0.1f);
            steps.Add("moved " + box.Position.X);
            await box.FadeTo(0, 0.1f);
            steps.Add("faded " + box.Opacity);
        }
        Task running = null!;
        // Posting makes Run start on the UI thread during a step. Until then running is null,
        // which the pattern in the next line treats as not finished.
        host.Root.Scheduler.Post(() => running = Run());
        Assert.True(driver.StepUntil(() => running is { IsCompleted: true }, 20));
        await running;
        Assert.Equal(["moved 10", "faded 0"], steps);
    }

    [Fact]
    public void An_element_not_on_a_screen_cannot_be_animated()
    {
        // FadeTo throws at the call, without waiting for a frame, and the message names the
        // element.
        var e = Assert.Throws<InvalidOperationException>(() => new Element("loose").FadeTo(0, 1));
        Assert.Contains("'loose'", e.Message);
    }
}

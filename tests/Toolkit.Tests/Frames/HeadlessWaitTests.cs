/*
 * Checks how a HeadlessHost waits when it has nothing to do: the thread that runs the frames
 * should block until work turns up, not spin. Work comes from a second thread through
 * Root.Scheduler.Post in two tests, and from a timer on the frame clock in the third. The 30
 * second waits are only upper limits; a frame count or a 10 second bound tells a proper wake-up
 * from a timeout.
 */
using System.Diagnostics;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Frames;

public class HeadlessWaitTests
{
    [Fact]
    public void A_wait_sleeps_through_a_quiet_stretch_instead_of_running_frames()
    {
        var host = new HeadlessHost();
        var label = new Label();
        TestScreens.Show(host, root => root.AddChild("Reply").Add(label));
        var driver = new UiDriver(host);

        // A reply arrives from another thread after a while, as an HTTP one would.
        var reply = new Thread(() =>
        {
            Thread.Sleep(300);
            host.Root.Scheduler.Post(() => label.Text = "arrived");
        });
        // Counted before the thread starts, so the whole 300 ms of quiet falls inside the measured
        // stretch.
        long frames = host.Root.FrameCount;
        reply.Start();
        Assert.True(driver.WaitUntil(() => label.Text == "arrived", TimeSpan.FromSeconds(30)));
        reply.Join();

        // Spinning would run thousands of frames in that time; sleeping runs one per look at the condition.
        Assert.True(host.Root.FrameCount - frames < 100, $"{host.Root.FrameCount - frames} frames while waiting");
    }

    [Fact]
    public void Work_posted_from_another_thread_ends_the_sleep()
    {
        var host = new HeadlessHost();
        host.RunFrame();
        var poster = new Thread(() => host.Root.Scheduler.Post(() => { }));
        var clock = Stopwatch.StartNew();
        poster.Start();
        // The post may land before this call or during it; in both cases it has to return long
        // before its timeout.
        host.WaitForWork(TimeSpan.FromSeconds(30));
        poster.Join();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"slept {clock.Elapsed} with work posted");
    }

    [Fact]
    public void A_timer_on_the_frame_clock_is_due_at_once_so_frames_bring_it_on_deterministically()
    {
        var host = new HeadlessHost();
        bool fired = false;
        host.Root.Scheduler.Post(async () =>
        {
            await host.Root.Scheduler.Delay(2);
            fired = true;
        });
        // Runs the posted lambda as far as its Delay, so that a timer is pending when WaitForWork
        // is called.
        host.RunFrame();
        var clock = Stopwatch.StartNew();
        host.WaitForWork(TimeSpan.FromSeconds(30));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "a host with a timer waiting slept");

        // Two seconds of frame time are 120 fixed steps, whatever the wall clock says.
        var driver = new UiDriver(host);
        // 110 steps of 1/60 s make about 1.83 s, short of the delay; the 20 allowed after that go
        // past step 120.
        driver.Step(110);
        Assert.False(fired);
        Assert.True(driver.StepUntil(() => fired, 20));
    }
}

/*
 * Checks that async code started on the UI thread stays on it and follows the frame clock. Each
 * test posts or observes a method that awaits, then runs frames by hand or through a UiDriver,
 * since a continuation gets its turn only when a frame runs. Failures are collected from
 * Root.Error, because nothing here awaits the methods that throw.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;

namespace Tallora.Toolkit.Tests.Frames;

public class SchedulerTests
{
    private sealed class Fetcher : Component
    {
        public int StartThread, ResumeThread;
        public long StartFrame, ResumeFrame;
        public string? Body;

        /// <summary>
        /// Being async void it hands back no task, so the test learns of progress from the fields.
        /// Root must be set, so the component has to be on a shown screen before this is called.
        /// </summary>
        public async void Fetch(Uri address)
        {
            StartThread = Environment.CurrentManagedThreadId;
            StartFrame = Root!.FrameCount;
            using var client = new HttpClient();
            Body = await client.GetStringAsync(address);
            ResumeThread = Environment.CurrentManagedThreadId;
            ResumeFrame = Root!.FrameCount;
        }
    }

    [Fact]
    public async Task An_awaited_exchange_resumes_on_the_ui_thread_in_a_later_frame()
    {
        await using var server = await LoopbackHttpServer.StartAsync();
        server.Reply("", "hello");
        // Holding the reply keeps the exchange open, so the test can look at the state between
        // request and answer.
        server.HoldReplies();
        var host = new HeadlessHost();
        Fetcher fetcher = null!;
        TestScreens.Show(host, root => fetcher = root.Add(new Fetcher()));
        // Posted, not called directly, so that the part before the await already runs inside a
        // frame.
        host.Root.Scheduler.Post(() => fetcher.Fetch(server.Address));
        var driver = new UiDriver(host);

        Assert.True(driver.WaitUntil(() => server.Requests.Count == 1, TimeSpan.FromSeconds(10)));
        // A frame that completes while the reply is held shows that the await does not block the
        // UI thread.
        host.RunFrame();
        Assert.Null(fetcher.Body);
        server.ReleaseReplies();
        Assert.True(driver.WaitUntil(() => fetcher.Body != null, TimeSpan.FromSeconds(10)));

        Assert.Equal("hello", fetcher.Body);
        // There is no await between the host's creation and this line, so the current thread is
        // the one that ran the frames.
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.StartThread);
        Assert.Equal(fetcher.StartThread, fetcher.ResumeThread);
        Assert.True(fetcher.ResumeFrame > fetcher.StartFrame);
    }

    [Fact]
    public void Delays_are_measured_on_the_frame_clock()
    {
        // With frames of 0.25 s the one second delay takes four of them; the limit of 20 only
        // stops a delay that never ends.
        var host = new HeadlessHost(frameSeconds: 0.25f);
        TestScreens.Show(host, _ => { });
        double? resumedAt = null;
        async void Wait()
        {
            await host.Root.Scheduler.Delay(1.0);
            resumedAt = host.Root.Time;
        }
        host.Root.Scheduler.Post(Wait);
        var driver = new UiDriver(host);
        Assert.True(driver.StepUntil(() => resumedAt != null, 20));
        Assert.Equal(1.0, resumedAt!.Value, 3);
    }

    [Fact]
    public void Next_frame_resumes_exactly_one_frame_later_and_a_failure_is_reported_not_thrown()
    {
        var host = new HeadlessHost();
        TestScreens.Show(host, _ => { });
        var errors = new List<Exception>();
        host.Root.Error += errors.Add;
        var frames = new List<long>();
        async void Loop()
        {
            // The first pass runs in frame 1 and each wait moves it on by one, giving 1, 2, 3. The
            // throw follows the third wait, so it comes a frame after the last entry. Six frames
            // leave room for that, and Assert.Single also shows that the error is reported once.
            for (int i = 0; i < 3; i++)
            {
                frames.Add(host.Root.FrameCount);
                await host.Root.Scheduler.NextFrame();
            }
            throw new InvalidOperationException("boom");
        }
        host.Root.Scheduler.Post(Loop);
        for (int i = 0; i < 6; i++) host.RunFrame();
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
        Assert.Equal("boom", Assert.Single(errors).Message);
    }

    [Fact]
    public void A_task_that_fails_after_an_await_is_reported_not_lost()
    {
        var host = new HeadlessHost();
        TestScreens.Show(host, _ => { });
        var errors = new List<Exception>();
        host.Root.Error += e => { lock (errors) errors.Add(e); };
        async Task FailLater()
        {
            await host.Root.Scheduler.NextFrame();
            throw new InvalidOperationException("lost reply");
        }
        // FailLater runs at once up to NextFrame and returns an unfinished task, so Observe gets
        // hold of it before it fails.
        host.Root.Observe(FailLater());
        host.RunFrame();
        host.RunFrame();
        Assert.Equal("lost reply", Assert.Single(errors).Message);
    }
}

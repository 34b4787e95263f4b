/*
 * Checks that an await started in OnScreenOpen resumes inside a frame on the UI thread, even when
 * the screen was opened by plain test code between frames. It also checks that Open restores the
 * caller's synchronization context.
 */
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Screens;

public class ScreenOpenContextTests
{
    private sealed class AwaitingController : Component
    {
        /// <summary>
        /// Both start at -1, meaning not resumed yet. The frame number is written last, so once the
        /// loop sees it the thread id is set too.
        /// </summary>
        public int ResumedOnThread = -1;
        public long ResumedInFrame = -1;

        protected override void OnScreenOpen() => Root!.Observe(Run());

        private async Task Run()
        {
            await Task.Delay(1);
            ResumedOnThread = Environment.CurrentManagedThreadId;
            ResumedInFrame = Root!.FrameCount;
        }
    }

    [Fact]
    public void An_await_started_by_a_screen_opened_outside_a_frame_resumes_in_a_frame_on_the_ui_thread()
    {
        var host = new HeadlessHost();
        AwaitingController? controller = null;
        host.Root.Screens.Register("A", () =>
        {
            var root = new Element("A");
            controller = root.Add(new AwaitingController());
            return root;
        });
        // Whatever context the caller has (the test runner's own, here) is put back afterwards.
        var outer = SynchronizationContext.Current;
        host.Root.Screens.Open("A");
        Assert.Same(outer, SynchronizationContext.Current);

        // Task.Delay runs on real time, so the loop keeps running frames until the await resumes.
        // After ten seconds it gives up and the assertions fail.
        var bound = System.Diagnostics.Stopwatch.StartNew();
        while (controller!.ResumedInFrame < 0 && bound.Elapsed < TimeSpan.FromSeconds(10)) host.RunFrame();

        Assert.Equal(Environment.CurrentManagedThreadId, controller.ResumedOnThread);
        Assert.True(controller.ResumedInFrame >= 1);
    }
}

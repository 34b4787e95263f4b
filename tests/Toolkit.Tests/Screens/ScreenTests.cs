/*
 * Checks how screens are replaced, kept elements carried over and screens loaded in the
 * background. Each test makes its own HeadlessHost and registers small factories, several of which
 * hand the new component or element out through a captured local. Open switches at once, whereas a
 * background load switches only in a frame after AllowSwitch is set. Time passes only when a test
 * runs frames itself or through a UiDriver.
 */
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Screens;

namespace Tallora.Toolkit.Tests.Screens;

public class ScreenTests
{
    private sealed class OpenCounter : Component
    {
        public int Opens;
        protected override void OnScreenOpen() => Opens++;
    }

    [Fact]
    public void Opening_by_name_replaces_the_current_screen_at_once_and_tells_its_controllers()
    {
        var host = new HeadlessHost();
        var screens = host.Root.Screens;
        OpenCounter? last = null;
        screens.Register("A", () => new Element("A"));
        screens.Register("B", () =>
        {
            var root = new Element("B");
            // Overwritten each time the factory runs, so it refers to the counter of the newest
            // "B".
            last = root.AddChild("c").Add(new OpenCounter());
            return root;
        });
        screens.Open("A");
        screens.Open("B");
        Assert.Equal("B", screens.Current!.Name);
        Assert.Equal(1, last!.Opens);
        var first = last;
        // Opening the screen that is already current builds it anew, which is why the counter is
        // another object afterwards.
        screens.Open("B");
        Assert.NotSame(first, last);
        Assert.Throws<InvalidOperationException>(() => screens.Open("Nowhere"));
    }

    private sealed class AwaitingOpener(Task reply) : Component
    {
        public int? ResumedOnThread;
        public long ResumedInFrame = -1;

        protected override void OnScreenOpen() => Root!.Observe(LoadAsync());

        private async Task LoadAsync()
        {
            await reply;
            ResumedOnThread = Environment.CurrentManagedThreadId;
            // Uses -2 if the component has no root by then, which differs from the initial -1 for
            // never resumed. Neither passes the test's check for a frame above zero.
            ResumedInFrame = Root?.FrameCount ?? -2;
        }
    }

    [Fact]
    public void An_await_started_when_a_screen_opens_outside_a_frame_resumes_on_the_UI_thread_in_a_frame()
    {
        var host = new HeadlessHost();
        // Keeps SetResult from running the continuation inline on the test's thread, which would
        // satisfy the thread check without any frame.
        var reply = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        AwaitingOpener opener = null!;
        host.Root.Screens.Register("A", () =>
        {
            var root = new Element("A");
            opener = root.AddChild("c").Add(new AwaitingOpener(reply.Task));
            return root;
        });
        // Clears the caller's context, so the await can capture only a context that Open itself
        // provides.
        SynchronizationContext.SetSynchronizationContext(null);
        host.Root.Screens.Open("A");

        // Without the UI context the continuation would run at once on a pool thread.
        reply.SetResult();
        var driver = new Tallora.Toolkit.Driving.UiDriver(host);
        // The steps run on the test's thread, so a continuation that resumes in one of them
        // reports the thread id expected below.
        Assert.True(driver.StepUntil(() => opener.ResumedOnThread != null, 60));
        Assert.Equal(Environment.CurrentManagedThreadId, opener.ResumedOnThread);
        Assert.True(opener.ResumedInFrame > 0);
    }

    [Fact]
    public void An_element_kept_across_screens_survives_the_change()
    {
        var host = new HeadlessHost();
        var screens = host.Root.Screens;
        Element kept = null!;
        screens.Register("A", () =>
        {
            var root = new Element("A");
            kept = root.AddChild("keeper").Place(30, 40, 10, 10);
            return root;
        });
        screens.Register("B", () => new Element("B"));
        screens.Open("A");
        // Must come before "B" is opened, while the element is still part of the current screen.
        host.Root.KeepAcrossScreens(kept);
        screens.Open("B");
        host.RunFrame();
        Assert.Same(host.Root, kept.Root);
        // The element has changed parents, yet its place on the canvas is the same as under "A".
        Assert.Equal(new(30, 40), kept.WorldPosition);
    }

    [Fact]
    public void A_background_load_holds_at_0_9_until_allowed_and_switches_in_a_later_frame()
    {
        var host = new HeadlessHost();
        var screens = host.Root.Screens;
        // Stands for work that is still going on: the load cannot finish until the test completes
        // this task.
        var gate = new TaskCompletionSource();
        IProgress<float>? reporter = null;
        screens.Register("Loading", () => new Element("Loading"));
        screens.Register(new ScreenDefinition("Main", () => new Element("Main"), progress =>
        {
            reporter = progress;
            return gate.Task;
        }));
        screens.Open("Loading");
        var load = screens.LoadInBackground("Main");

        // The loader must already have started within LoadInBackground, because it is what assigns
        // the reporter.
        reporter!.Report(0.5f);
        host.RunFrame();
        // The loader's own progress fills only the first 0.9 of the range: 0.5 * 0.9 = 0.45.
        Assert.Equal(0.45f, load.Progress, 3);

        gate.SetResult();
        Assert.True(new Tallora.Toolkit.Driving.UiDriver(host).WaitUntil(() => load.Progress >= 0.9f, TimeSpan.FromSeconds(10)));
        // Extra frames show that the load really waits at 0.9, and was not just seen there on its
        // way to switching.
        for (int i = 0; i < 10; i++) host.RunFrame();
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.Equal("Loading", screens.Current!.Name);
        Assert.False(load.IsDone);

        load.AllowSwitch = true;
        // Setting the flag does not switch by itself; the screen changes in the frame run next.
        Assert.Equal("Loading", screens.Current!.Name);
        host.RunFrame();
        Assert.Equal("Main", screens.Current!.Name);
        Assert.True(load.IsDone);
    }

    [Fact]
    public void A_load_is_dropped_when_the_screen_that_asked_for_it_is_replaced()
    {
        var host = new HeadlessHost();
        var screens = host.Root.Screens;
        screens.Register("Loading", () => new Element("Loading"));
        screens.Register("Other", () => new Element("Other"));
        screens.Register("Main", () => new Element("Main"));
        screens.Open("Loading");
        var load = screens.LoadInBackground("Main");
        // Allowed in advance, so only the replacement of "Loading" can keep "Main" from appearing.
        load.AllowSwitch = true;
        screens.Open("Other");
        for (int i = 0; i < 5; i++) host.RunFrame();
        Assert.Equal("Other", screens.Current!.Name);
        // A dropped load also counts as done, so IsDone alone does not mean that its screen was
        // opened.
        Assert.True(load.IsDone);
    }

    private sealed class UpdateCounter : Component
    {
        public int Updates;
        protected override void Update(float deltaSeconds) => Updates++;
    }

    [Fact]
    public void An_element_moved_to_the_kept_layer_updates_once_per_frame()
    {
        var host = new HeadlessHost();
        Element kept = null!;
        UpdateCounter counter = null!;
        host.Root.Screens.Register("A", () =>
        {
            var root = new Element("A");
            kept = root.AddChild("keeper");
            counter = kept.Add(new UpdateCounter());
            return root;
        });
        host.Root.Screens.Open("A");
        // One frame under the screen first, so that the element has already been updated there
        // before it moves.
        host.RunFrame();
        host.Root.KeepAcrossScreens(kept);
        // Reset so that only the frames after the move count. Two frames must give 2; an element
        // updated in both its old and its new place would give 4.
        counter.Updates = 0;
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(2, counter.Updates);
    }
}

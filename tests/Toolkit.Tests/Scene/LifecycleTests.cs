/*
 * Checks when components and element listeners hear that an element was shown or hidden, and how
 * long a screen's lifetime token lasts. Each test builds a Fixture, which only registers the
 * factories of screens "one" and "two", and then opens "one" to create the elements. The Hooks on
 * those elements write into one shared Journal, so the assertions compare the order across
 * elements as well as the events themselves. Take empties the Journal, so each assertion sees only
 * what happened since the previous Take.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Scene;

public class LifecycleTests
{
    // Notes "+name" when shown and "-name" when hidden, and when its screen opened.
    private sealed class Hooks(string name, List<string> journal) : Component
    {
        protected override void OnScreenOpen() => journal.Add("open " + name);
        protected override void OnShown() => journal.Add("+" + name);
        protected override void OnHidden() => journal.Add("-" + name);
    }

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Journal = new();
        /// <summary>
        /// Null until a test opens "one", because the factory assigns them while it builds the
        /// screen. Opening "one" again would point them at new elements.
        /// </summary>
        public Element Panel = null!, Child = null!, Hidden = null!;

        public Fixture()
        {
            Host.Root.Screens.Register("one", () =>
            {
                var root = new Element("one");
                Panel = root.AddChild("panel");
                Panel.Add(new Hooks("panel", Journal));
                Child = Panel.AddChild("child");
                Child.Add(new Hooks("child", Journal));
                Hidden = root.AddChild("hidden");
                Hidden.Add(new Hooks("hidden", Journal));
                // Switched off while the tree is still detached, so this writes no "-hidden" into
                // the Journal.
                Hidden.Active = false;
                return root;
            });
            Host.Root.Screens.Register("two", () => new Element("two"));
        }

        public List<string> Take()
        {
            // Copied before the clear, since returning Journal itself would hand the caller an
            // emptied list.
            var taken = Journal.ToList();
            Journal.Clear();
            return taken;
        }
    }

    [Fact]
    public void Opening_a_screen_shows_its_active_elements_after_its_controllers_are_told()
    {
        var f = new Fixture();
        f.Host.Root.Screens.Open("one");
        // The inactive element is told of the opening but not of a showing. Both rounds go from
        // parent to child, and the whole opening round comes before the first showing.
        Assert.Equal(["open panel", "open child", "open hidden", "+panel", "+child"], f.Take());
        Assert.True(f.Child.IsShown);
        Assert.False(f.Hidden.IsShown);
    }

    [Fact]
    public void Every_showing_and_hiding_is_heard_once_whether_the_element_or_an_ancestor_changed()
    {
        var f = new Fixture();
        f.Host.Root.Screens.Open("one");
        f.Take();

        f.Panel.Active = false;
        // Hiding runs in the reverse order of showing, with the child before its parent.
        Assert.Equal(["-child", "-panel"], f.Take());
        // The child is already hidden through its parent, so switching it off is silent. It then
        // stays hidden when the panel returns, which leaves "+panel" alone in the Journal.
        f.Child.Active = false;
        f.Panel.Active = true;
        Assert.Equal(["+panel"], f.Take());
        f.Child.Active = true;
        // Setting the value it already has must not produce a second "+child".
        f.Child.Active = true;
        Assert.Equal(["+child"], f.Take());

        // Every opening, not only the first.
        f.Hidden.Active = true;
        f.Hidden.Active = false;
        f.Hidden.Active = true;
        Assert.Equal(["+hidden", "-hidden", "+hidden"], f.Take());
    }

    [Fact]
    public void Adding_under_a_shown_element_shows_and_removal_hides_at_the_end_of_the_frame()
    {
        var f = new Fixture();
        f.Host.Root.Screens.Open("one");
        f.Take();
        var added = new Element("added");
        added.Add(new Hooks("added", f.Journal));

        f.Panel.AddChild(added);
        Assert.Equal(["+added"], f.Take());

        // Destroy leaves the element shown for now; the hook runs within RunFrame, so the Journal
        // is still empty on the next line.
        added.Destroy();
        Assert.Empty(f.Take());
        f.Host.RunFrame();
        Assert.Equal(["-added"], f.Take());

        // A subtree built while detached is told only once it lands on the shown tree.
        var built = new Element("built");
        built.AddChild("inner").Add(new Hooks("inner", f.Journal));
        Assert.Empty(f.Take());
        // The new parent is inactive, so being attached is not enough: "+inner" waits until Hidden
        // itself is switched on.
        f.Hidden.AddChild(built);
        Assert.Empty(f.Take());
        f.Hidden.Active = true;
        Assert.Equal(["+hidden", "+inner"], f.Take());
    }

    [Fact]
    public void Replacing_the_screen_hides_it_and_ends_its_lifetime()
    {
        var f = new Fixture();
        var one = f.Host.Root.Screens.Open("one");
        var lifetime = f.Panel.Require<Hooks>().ScreenLifetime;
        var cancelledWhileHidden = new List<bool>();
        // Records, at the moment of cancellation, whether the panel is already hidden. The single
        // true expected below means that hiding comes first and that the callback ran once.
        lifetime.Register(() => cancelledWhileHidden.Add(!f.Panel.IsShown));
        f.Take();
        Assert.False(lifetime.IsCancellationRequested);

        f.Host.Root.Screens.Open("two");

        Assert.Equal(["-child", "-panel"], f.Take());
        Assert.True(lifetime.IsCancellationRequested);
        Assert.True(one.HasEnded);
        Assert.Equal([true], cancelledWhileHidden);
        // The new screen has a lifetime of its own, which the end of the old one leaves untouched.
        Assert.False(f.Host.Root.Screens.Current!.Lifetime.IsCancellationRequested);
    }

    [Fact]
    public void Element_listeners_hear_the_same_as_component_hooks()
    {
        var f = new Fixture();
        f.Host.Root.Screens.Open("one");
        int shown = 0, hidden = 0;
        f.Hidden.Shown.AddListener(() => shown++);
        f.Hidden.Hidden.AddListener(() => hidden++);

        // Three rounds, so that a listener which fired only for the first showing would give (1,
        // 1) and not (3, 3).
        for (int i = 0; i < 3; i++)
        {
            f.Hidden.Active = true;
            f.Hidden.Active = false;
        }

        Assert.Equal((3, 3), (shown, hidden));
    }

    [Fact]
    public void A_failing_hook_is_reported_and_the_others_still_run()
    {
        var f = new Fixture();
        var errors = new List<Exception>();
        f.Host.Root.Error += errors.Add;
        f.Host.Root.Screens.Open("one");
        // Throws while the panel is being shown. "+panel" and "+child" must still be written, and
        // the exception must reach Root.Error once.
        f.Panel.Shown.AddListener(() => throw new InvalidOperationException("boom"));
        f.Take();

        f.Panel.Active = false;
        f.Panel.Active = true;

        Assert.Equal(["-child", "-panel", "+panel", "+child"], f.Take());
        Assert.Equal("boom", Assert.Single(errors).Message);
    }

    [Fact]
    public void Elements_kept_across_screens_stay_shown_and_keep_no_screen_lifetime()
    {
        var f = new Fixture();
        f.Host.Root.Screens.Open("one");
        f.Take();
        f.Host.Root.KeepAcrossScreens(f.Panel);
        // The move into the kept layer is heard as a full hide and show of the subtree, child
        // first on the way out and parent first on the way in.
        Assert.Equal(["-child", "-panel", "+panel", "+child"], f.Take());
        // A kept element outlives the screen, so its components no longer carry a token that would
        // be cancelled with it.
        Assert.Equal(CancellationToken.None, f.Panel.Require<Hooks>().ScreenLifetime);

        new UiDriver(f.Host).Root.Screens.Open("two");
        Assert.Empty(f.Take());
        Assert.True(f.Child.IsShown);
    }

    [Fact]
    public void A_frame_delay_on_the_screen_s_lifetime_ends_with_the_screen()
    {
        var f = new Fixture();
        var driver = new UiDriver(f.Host);
        var scheduler = f.Host.Root.Scheduler;
        f.Host.Root.Screens.Open("one");
        var lifetime = f.Panel.Require<Hooks>().ScreenLifetime;
        // Two delays on the same token: the short one must finish normally while the screen is
        // open, the long one must still be waiting when the screen is replaced.
        var kept = scheduler.Delay(0.5, lifetime);
        var dropped = scheduler.Delay(5, lifetime);

        Assert.True(driver.StepUntil(() => kept.IsCompleted, 60));
        Assert.True(kept.IsCompletedSuccessfully);
        // The upper bound allows 0.05 seconds of overshoot, as the delay can only complete on a
        // step and not between two.
        Assert.InRange(scheduler.Now, 0.5, 0.55);

        f.Host.Root.Screens.Open("two");
        driver.Step();
        // About 4.5 of its 5 seconds were left, so only the cancelled lifetime can have ended it.
        Assert.True(dropped.IsCanceled);
        // With a token that is already cancelled, the returned task is cancelled at once, without
        // another step.
        Assert.True(scheduler.Delay(1, lifetime).IsCanceled);
    }
}

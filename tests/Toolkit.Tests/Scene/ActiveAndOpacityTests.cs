/*
 * Checks how an element's Active flag and Opacity act on everything below it. Each test builds a
 * small tree through TestScreens.Show on a headless host, then runs frames or clicks and reads the
 * effect from a component's counter, a click count or the recorded drawing calls.
 */
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Scene;

public class ActiveAndOpacityTests
{
    /// <summary>
    /// Counts its own updates, so a frame in which the element was skipped shows as an unchanged
    /// number.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update(float deltaSeconds) => Updates++;
    }

    [Fact]
    public void An_element_updates_and_draws_only_while_it_and_every_ancestor_are_active()
    {
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        // Assigned inside the callback, so Show has to run it before returning; the null! only
        // quiets the compiler.
        Counter counter = null!;
        Element parent = null!, child = null!;
        TestScreens.Show(host, root =>
        {
            parent = root.AddChild("parent").Place(0, 0, 100, 100);
            child = parent.AddChild("child").Place(10, 10, 20, 20);
            counter = child.Add(new Counter());
            child.Add(new Image { Color = new Color(1, 2, 3) });
        });

        host.RunFrame();
        Assert.Equal(1, counter.Updates);
        Assert.Contains(renderer.Calls, c => c.Color == new Color(1, 2, 3));

        parent.Active = false;
        // Recorded calls pile up across frames, so those of the first frame must go before
        // checking that nothing is drawn.
        renderer.Clear();
        host.RunFrame();
        Assert.Equal(1, counter.Updates);
        Assert.DoesNotContain(renderer.Calls, c => c.Color.R == 1);
        // The parent's state is not written into the child: its own flag stays true, and only the
        // combined value turns false.
        Assert.True(child.Active);
        Assert.False(child.IsActiveInHierarchy);

        parent.Active = true;
        host.RunFrame();
        // One update before and one after the pause; the skipped frame is not made up for.
        Assert.Equal(2, counter.Updates);
    }

    [Fact]
    public void An_inactive_element_takes_no_pointer()
    {
        var host = new HeadlessHost();
        Element button = null!;
        int clicks = 0;
        TestScreens.Show(host, root =>
        {
            button = root.AddChild("b").Place(0, 0, 100, 100);
            button.Add(new Button()).OnClick.AddListener(() => clicks++);
        });
        var driver = new Tallora.Toolkit.Driving.UiDriver(host);
        button.Active = false;
        driver.ClickAt(new(50, 50));
        // Checked before reactivating, so a click that was merely held back could not pass as the
        // second one.
        Assert.Equal(0, clicks);
        button.Active = true;
        driver.ClickAt(new(50, 50));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(1f, 1f, 255)]
    [InlineData(0.5f, 1f, 128)]
    [InlineData(0.5f, 0.5f, 64)]
    [InlineData(1f, 0f, 0)]
    public void Group_opacity_multiplies_into_every_descendant(float outer, float inner, int expectedAlpha)
    {
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        TestScreens.Show(host, root =>
        {
            var group = root.AddChild("group").Place(0, 0, 100, 100);
            group.Opacity = outer;
            var middle = group.AddChild("middle").Place(0, 0, 100, 100);
            middle.Opacity = inner;
            middle.AddChild("leaf").Place(0, 0, 10, 10).Add(new Image { Color = new Color(9, 9, 9) });
        });
        host.RunFrame();
        // The leaf's red value of 9 picks out its calls, since opacity changes alpha and leaves
        // the colour alone.
        var drawn = renderer.Calls.Where(c => c.Color.R == 9).ToList();
        // The alpha is 255 times both opacities, rounded: 0.5 gives 127.5 and so 128, and 0.5
        // twice gives 63.75 and so 64. At zero the call is left out altogether, not drawn with
        // alpha 0.
        if (expectedAlpha == 0) Assert.Empty(drawn);
        else Assert.Equal(expectedAlpha, Assert.Single(drawn).Color.A);
    }
}

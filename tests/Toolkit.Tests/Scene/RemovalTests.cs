/*
 * Checks that Destroy takes an element out of its parent's children only at the end of the frame,
 * while lookups by path stop finding it at once. Sweeper destroys children from inside its own
 * Update, and the second test calls Destroy between frames.
 */
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;

namespace Tallora.Toolkit.Tests.Scene;

public class RemovalTests
{
    // Removes every child whose name matches while it scans them, as a list deletion does.
    private sealed class Sweeper : Component
    {
        public string Target = "";
        public int Seen;
        protected override void Update(float deltaSeconds)
        {
            // Frames that run before a target is set leave Seen at zero.
            if (Target.Length == 0) return;
            foreach (var child in Element.Children)
            {
                Seen++;
                // Destroying inside the foreach relies on Children staying unchanged until the
                // frame ends.
                if (child.Name == Target) child.Destroy();
            }
            // Cleared so that one target causes one scan; a second would add to Seen.
            Target = "";
        }
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame_so_a_scan_sees_every_child()
    {
        var host = new HeadlessHost();
        Sweeper sweeper = null!;
        Element list = null!;
        TestScreens.Show(host, root =>
        {
            list = root.AddChild("list");
            foreach (var name in new[] { "a", "x", "x", "b", "x" }) list.AddChild(name);
            sweeper = list.Add(new Sweeper());
        });

        sweeper.Target = "x";
        host.RunFrame();

        // All five are counted, including the three destroyed on the way.
        Assert.Equal(5, sweeper.Seen);
        Assert.Equal(new[] { "a", "b" }, list.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_destroyed_element_is_not_found_by_path_even_before_it_leaves()
    {
        var host = new HeadlessHost();
        Element list = null!;
        TestScreens.Show(host, root => list = root.AddChild("list"));
        var row = list.AddChild("row");
        row.Destroy();
        Assert.Contains(row, list.Children);
        Assert.Null(list.Find("row"));
        host.RunFrame();
        Assert.Empty(list.Children);
    }
}

/*
 * Runs AnimationPlayer on an element in a HeadlessHost whose frames last 0.25 s, so a one-second
 * animation advances by quarters. Play attaches the player and returns it with its host and
 * element. The tests then run frames by hand and read the animated property, so the expected
 * values follow from the number of frames run.
 */
using System.Numerics;
using Tallora.Toolkit.Animation;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;

namespace Tallora.Toolkit.Tests.Animation;

public class AnimationPlayerTests
{
    private static (HeadlessHost Host, Element Element, AnimationPlayer Player) Play(AnimationPlayer player)
    {
        var host = new HeadlessHost(frameSeconds: 0.25f);
        Element e = null!;
        TestScreens.Show(host, root => e = root.AddChild("e"));
        e.Add(player);
        return (host, e, player);
    }

    /// <summary>
    /// The fourth frame reaches the full duration: ping-pong shows the end value 2 and turns back,
    /// while the plain loop has already wrapped to 1.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1.25f, 1.5f, 1.75f, 2f, 1.75f, 1.5f })]
    [InlineData(false, new[] { 1.25f, 1.5f, 1.75f, 1f, 1.25f, 1.5f })]
    public void A_linear_loop_runs_out_and_back_or_starts_over(bool pingPong, float[] expected)
    {
        var (host, e, _) = Play(new AnimationPlayer { From = 1, To = 2, Duration = 1, Eased = false, PingPong = pingPong });
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++)
        {
            host.RunFrame();
            seen.Add(e.Scale.X);
        }
        Assert.Equal(expected, seen, new FloatComparer(1e-4f));
    }

    [Fact]
    public void Switched_off_it_holds_its_pose_and_resumes_from_it()
    {
        var (host, e, player) = Play(new AnimationPlayer { Property = AnimatedProperty.Rotation, From = 0, To = 90, Duration = 1, Eased = false });
        host.RunFrame();
        player.Enabled = false;
        for (int i = 0; i < 10; i++) host.RunFrame();
        // One frame gives 90 * 0.25 = 22.5; the ten disabled frames add no time, so the next
        // enabled one gives 45.
        Assert.Equal(22.5f, e.Rotation, 3);
        player.Enabled = true;
        host.RunFrame();
        Assert.Equal(45f, e.Rotation, 3);
    }

    [Fact]
    public void An_eased_run_starts_and_ends_slowly_and_opacity_stays_within_its_range()
    {
        var player = new AnimationPlayer { Property = AnimatedProperty.Opacity, From = -0.5f, To = 1.5f, Duration = 1 };
        Assert.Equal(-0.5f, player.ValueAt(0), 4);
        Assert.Equal(0.5f, player.ValueAt(0.5f), 4);
        Assert.True(player.ValueAt(0.1f) - player.ValueAt(0) < player.ValueAt(0.5f) - player.ValueAt(0.4f));
        var (host, e, _) = Play(player);
        host.RunFrame();
        // ValueAt may leave 0 to 1, as asserted above, but the element's opacity may not.
        Assert.InRange(e.Opacity, 0f, 1f);
        Assert.Equal(Vector3.One, e.Scale);
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

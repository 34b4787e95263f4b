/*
 * Checks the small motion and feedback widgets by building each on a WidgetStage, stepping a fixed
 * number of frames and reading back size, rotation, scale or enabled state. The stage runs at its
 * default sixtieth of a second per frame, so expected values follow from the frame count: 60 steps
 * are one second. Elements and components are created inside the build callback and captured in
 * locals, which the test reads after stepping. Pointer tests inject input through the stage's
 * host, and that input shows in the widgets after the next Step.
 */
using System.Numerics;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Widgets;
using Tallora.Toolkit.Animation;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Widgets;

public class MotionTests
{
    /// <summary>
    /// Builds a LineChart over one point per given position and runs one frame, so the lines are
    /// already laid when the tuple returns. The list returned is the very list the chart holds.
    /// Each point starts with a "dot" child, which lets the tests tell the point's own content from
    /// a line the chart adds.
    /// </summary>
    private static (WidgetStage Stage, List<Element> Points) Chart(params Vector2[] positions)
    {
        var points = new List<Element>();
        var stage = new WidgetStage(root =>
        {
            var chart = root.AddChild("chart").Place(100, 100, 200, 100);
            // The template for the lines: its height of 50 reappears in each laid line, while its
            // zero width is replaced by the distance between the points.
            var line = chart.AddChild("line").Place(0, 0, 0, 50);
            line.Active = false;
            foreach (var p in positions)
            {
                var point = chart.AddChild("p" + points.Count).Place(p.X, p.Y, 0, 0);
                point.Anchor = new Vector2(0, 1);
                point.AddChild("dot");
                points.Add(point);
            }
            chart.Add(new LineChart { allPoint = points, linePrefab = line });
        });
        stage.Step();
        return (stage, points);
    }

    /// <summary>
    /// Gives the direction a line points in. TransformNormal leaves out the translation and
    /// Normalize takes out the length, so only the rotation remains.
    /// </summary>
    private static Vector2 RightHand(Element line) =>
        Vector2.Normalize(Vector2.TransformNormal(Vector2.UnitX, line.LocalMatrix));

    /// <summary>
    /// Each line hangs under the point it starts from, ahead of that point's dot. From (0, 0) to
    /// (30, 40) the width is sqrt(900 + 1600) = 50 and the direction (30, 40) / 50 = (0.6, 0.8).
    /// From (30, 40) to (60, 40) it is 30 wide and level. The last point has no successor, so it
    /// keeps only its dot.
    /// </summary>
    [Fact]
    public void LineChart_lays_a_line_from_each_point_to_the_next()
    {
        var (_, points) = Chart(new(0, 0), new(30, 40), new(60, 40));
        var first = points[0].Children[0];
        var second = points[1].Children[0];
        Assert.Equal("line", first.Name);
        Assert.Equal(new Vector2(50, 50), first.Size, new Vector2Comparer(1e-4f));
        Assert.Equal(new Vector2(30, 50), second.Size, new Vector2Comparer(1e-4f));
        Assert.Equal(new Vector2(0.6f, 0.8f), RightHand(first), new Vector2Comparer(1e-5f));
        Assert.Equal(new Vector2(1, 0), RightHand(second), new Vector2Comparer(1e-5f));
        Assert.Equal(Vector2.Zero, first.Position);
        Assert.Equal(["dot"], points[2].Children.Select(c => c.Name));
    }

    /// <summary>
    /// Moving the last point to (30, 0) puts it straight below or above (30, 40), so the second
    /// line must go from 30 to 40 wide. The single Step shows that the chart measures again in a
    /// running frame and not only at the start.
    /// </summary>
    [Fact]
    public void LineChart_relays_a_moved_point_in_the_next_frame()
    {
        var (stage, points) = Chart(new(0, 0), new(30, 40), new(60, 40));
        points[2].AnchoredPosition = new Vector2(30, 0);
        stage.Step();
        Assert.Equal(new Vector2(40, 50), points[1].Children[0].Size, new Vector2Comparer(1e-4f));
    }

    /// <summary>
    /// A line needs a start and an end. With zero points the assertion has nothing to visit, and
    /// the case checks that the chart builds and steps without raising an error.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void LineChart_with_fewer_than_two_points_draws_no_line(int count)
    {
        var (_, points) = Chart(Enumerable.Repeat(new Vector2(5, 5), count).ToArray());
        Assert.All(points, p => Assert.Equal(["dot"], p.Children.Select(c => c.Name)));
    }

    /// <summary>
    /// At 90 degrees a second, 60 frames make a quarter turn, which carries the marker from (500,
    /// 300) to (400, 200) around the spinner's centre. The follower sits under a holder at (50,
    /// 50), so copying the local position would miss the target. Its size and its own rotation of 5
    /// must survive, although the target's parent is turning.
    /// </summary>
    [Fact]
    public void KeepSize_follows_its_target_s_world_position_and_nothing_else()
    {
        Element follower = null!, target = null!;
        var stage = new WidgetStage(root =>
        {
            var spinner = root.AddChild("spinner").Place(400, 300, 0, 0);
            spinner.Add(new JustRotate { speed = 90 });
            target = spinner.AddChild("marker").Place(100, 0, 0, 0);
            follower = root.AddChild("holder").Place(50, 50, 0, 0).AddChild("follower").Place(0, 0, 80, 20);
            follower.Rotation = 5;
            follower.Add(new KeepSize { targetPosition = target });
        });
        stage.Step(60);
        Assert.Equal(target.WorldPosition, follower.WorldPosition, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(400, 200), target.WorldPosition, new Vector2Comparer(1e-2f));
        Assert.Equal((new Vector2(80, 20), 5f), (follower.Size, follower.Rotation));
    }

    /// <summary>
    /// The speed is left at its default, so 60 frames add 10 degrees. Clearing canRotate freezes
    /// the angle where it is and does not reset it.
    /// </summary>
    [Fact]
    public void JustRotate_turns_ten_degrees_a_second_counter_clockwise_until_stopped()
    {
        JustRotate spin = null!;
        var stage = new WidgetStage(root => spin = root.AddChild("e").Add(new JustRotate()));
        stage.Step(60);
        Assert.Equal(10f, spin.Element.Rotation, 3);
        spin.canRotate = false;
        stage.Step(60);
        Assert.Equal(10f, spin.Element.Rotation, 3);
    }

    /// <summary>
    /// Half of a one-second linear fade from 0 to 1 gives an opacity of 0.5 after 30 frames. Easing
    /// is off so that the value follows directly from the time.
    /// </summary>
    [Fact]
    public void ScaleWithAlpha_scales_by_the_group_opacity_as_it_fades()
    {
        Element panel = null!;
        var stage = new WidgetStage(root =>
        {
            panel = root.AddChild("panel");
            panel.Add(new AnimationPlayer { Property = AnimatedProperty.Opacity, From = 0, To = 1, Duration = 1, Eased = false });
            panel.Add(new ScaleWithAlpha());
        });
        stage.Step(30);
        Assert.Equal(0.5f, panel.Opacity, 3);
        // Compared without tolerance: the scale must come from the opacity written in this same
        // frame, as a value one frame old would be about 0.017 lower.
        Assert.Equal(new Vector3(panel.Opacity), panel.Scale);
    }

    /// <summary>
    /// The pointer at (130, 120) is in the middle of the button, which covers x 100 to 160 and y
    /// 100 to 140; (600, 600) is well outside. Hovering alone swells the icon to 1.2 and leaving
    /// restores it to 1.
    /// </summary>
    [Fact]
    public void PressedBtn_swells_the_icon_under_the_pointer_and_a_button_still_clicks()
    {
        Element icon = null!;
        int clicks = 0;
        var stage = new WidgetStage(root =>
        {
            var e = root.AddChild("button").Place(100, 100, 60, 40);
            icon = e.AddChild("icon");
            e.Add(new Button()).OnClick.AddListener(() => clicks++);
            e.Add(new PressedBtn());
        });
        var input = stage.Host.Injected;
        input.MovePointer(new Vector2(130, 120));
        stage.Step();
        Assert.Equal(new Vector3(1.2f), icon.Scale);
        input.MovePointer(new Vector2(600, 600));
        stage.Step();
        Assert.Equal(Vector3.One, icon.Scale);
        // Press and release are stepped separately, so the button sees them in different frames.
        // The pointer stays over the button, so the icon ends swollen after exactly one click.
        input.PointerDown(new Vector2(130, 120));
        stage.Step();
        input.PointerUp(new Vector2(130, 120));
        stage.Step();
        Assert.Equal((1, new Vector3(1.2f)), (clicks, icon.Scale));
    }

    [Fact]
    public void PressedBtn_without_children_changes_nothing()
    {
        // Beside it, the same button with an icon: the same moves swell that icon, so they are ones that scale.
        Element bare = null!, icon = null!;
        int clicks = 0;
        var stage = new WidgetStage(root =>
        {
            bare = root.AddChild("bare").Place(100, 100, 60, 40);
            bare.Add(new Button()).OnClick.AddListener(() => clicks++);
            bare.Add(new PressedBtn());
            var withIcon = root.AddChild("withIcon").Place(300, 100, 60, 40);
            icon = withIcon.AddChild("icon");
            withIcon.Add(new Button());
            withIcon.Add(new PressedBtn());
        });
        var input = stage.Host.Injected;
        input.MovePointer(new Vector2(330, 120));
        stage.Step();
        Assert.Equal(new Vector3(1.2f), icon.Scale);

        input.MovePointer(new Vector2(130, 120));
        stage.Step();
        input.PointerDown(new Vector2(130, 120));
        stage.Step();
        input.PointerUp(new Vector2(130, 120));
        stage.Step();
        // The click proves that the pointer reached the bare button, so its unchanged scale is not
        // just the result of a missed hit.
        Assert.Equal((1, Vector3.One, 0), (clicks, bare.Scale, bare.Children.Count));
    }

    /// <summary>
    /// Twenty tiles draw their own delays, enough for the start moments to differ. The extra
    /// element has no AnimationPlayer and checks that the component copes with that, since the
    /// stage turns a reported error into a failure.
    /// </summary>
    [Fact]
    public void RandomEnableAnimator_switches_the_animation_on_after_one_to_five_seconds()
    {
        var device = new TestDevice();
        var players = new List<AnimationPlayer>();
        Element bare = null!;
        var stage = new WidgetStage(root =>
        {
            for (int i = 0; i < 20; i++)
            {
                var e = root.AddChild("tile" + i);
                players.Add(e.Add(new AnimationPlayer()));
                e.Add(new RandomEnableAnimator(device));
            }
            bare = root.AddChild("bare");
            bare.Add(new RandomEnableAnimator(device));
        });
        var enabledAt = new Dictionary<AnimationPlayer, int>();
        // Runs five seconds plus two frames of slack for rounding at the upper end, and notes the
        // first frame in which each player is enabled. A player that was on from the start would
        // be noted at frame 1 and fail the lower bound of 60.
        for (int frame = 1; frame <= 5 * 60 + 2; frame++)
        {
            stage.Step();
            foreach (var p in players)
                if (p.Enabled && !enabledAt.ContainsKey(p)) enabledAt[p] = frame;
        }
        Assert.Equal(players.Count, enabledAt.Count);
        Assert.All(enabledAt.Values, f => Assert.InRange(f, 60, 5 * 60 + 2));
        Assert.True(enabledAt.Values.Distinct().Count() > 1, "the tiles start at scattered moments");
    }
}

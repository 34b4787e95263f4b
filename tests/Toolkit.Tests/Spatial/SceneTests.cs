/*
 * Tests the path of a 3D scene from its nodes to the renderer, and the hold button. A Node3D turns
 * and moves the models below it, Viewport3D.Collect flattens the active ones into draws with a
 * pose and a material, and the draw pass hands the viewport to a renderer. The frame tests put a
 * DisplayList between host and renderer: the host draws into the list, and SceneRecorder sees the
 * scene when the list is replayed. Screens are registered with a builder and opened before a frame
 * is run.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Spatial;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Spatial;

public class SceneTests
{
    private static readonly Material3D Red = new(new Color(200, 0, 0));
    private static readonly Material3D Blue = new(new Color(0, 0, 200), SurfaceFinish.Metal);

    [Theory]
    [InlineData(-4f)]
    [InlineData(90f)]
    [InlineData(179f)]
    public void A_turn_about_y_shows_in_the_heading(float degrees)
    {
        var node = new Node3D();
        node.Rotate(new Vector3(0, degrees, 0));
        Assert.Equal(degrees, node.YawDegrees, 3);
        // Checks the direction as well as the number: forward, +z, swings toward +x, so 90 degrees
        // gives (1, 0, 0).
        Assert.Equal(new Vector3(MathF.Sin(degrees * MathF.PI / 180), 0, MathF.Cos(degrees * MathF.PI / 180)),
            Vector3.Transform(Vector3.UnitZ, node.Rotation), new Vector3EqualityComparer(1e-4f));
    }

    [Fact]
    public void Turns_add_up_and_a_zero_turn_changes_nothing()
    {
        var node = new Node3D();
        for (int i = 0; i < 10; i++) node.Rotate(new Vector3(0, -4, 0));
        node.Rotate(Vector3.Zero);
        Assert.Equal(-40, node.YawDegrees, 3);
        // -40 and 400 make 360, a full circle, which reads as heading 0.
        node.Rotate(new Vector3(0, 400, 0));
        Assert.Equal(0, node.YawDegrees, 3);
    }

    [Fact]
    public void A_viewport_collects_active_models_through_the_nodes_above_them()
    {
        var view = new Element("View").Place(0, 0, 100, 100);
        var viewport = view.Add(new Viewport3D());
        var turntable = view.AddChild("Turntable");
        var node = turntable.Add(new Node3D { Position = new Vector3(1, 0, 0) });
        node.Rotate(new Vector3(0, 90, 0));
        var figure = turntable.AddChild("Figure");
        figure.Add(new Model3D { Parts = [new ScenePart("Arm", MeshShape.Capsule, new Vector3(0, 0, 2), new Vector3(0.2f, 1, 0.2f), Red)] });
        var hidden = turntable.AddChild("Hidden");
        hidden.Add(new Model3D { Parts = [new ScenePart("Ghost", MeshShape.Cube, Vector3.Zero, Vector3.One, Red)] });
        // An inactive element takes its models out of the collection, so the ghost must not show
        // up among the draws.
        hidden.Active = false;
        var wall = view.AddChild("Wall").Add(new Model3D
        {
            Parts = [new ScenePart("Wall", MeshShape.Cube, new Vector3(0, 0, 5), Vector3.One, Red)],
            Surface = Blue,
        });

        var draws = viewport.Collect();

        Assert.Equal(2, draws.Count);
        // The arm, 2 ahead of the turntable, ends up 2 to the side of it after the quarter turn.
        var arm = draws[0];
        Assert.Equal(MeshShape.Capsule, arm.Shape);
        Assert.Equal(new Vector3(0.2f, 1, 0.2f), arm.Size);
        // The node's turn applies before its position: (0, 0, 2) becomes (2, 0, 0), and the node's
        // own x of 1 makes it 3.
        Assert.Equal(new Vector3(3, 0, 0), arm.Pose.Translation, new Vector3EqualityComparer(1e-4f));
        Assert.Same(Red, arm.Material);
        // A model's Surface replaces the material of its parts; the arm's model sets none and
        // keeps the part's own red.
        Assert.Same(Blue, draws[1].Material);
        Assert.Equal(new Vector3(0, 0, 5), draws[1].Pose.Translation);

        // The wall leaves the scene with its element, and the next pass finds the arm alone.
        wall.Element.Destroy();
        Assert.Single(viewport.Collect());
    }

    [Fact]
    public void A_copied_template_turns_apart_from_its_template()
    {
        var template = new Element("Template");
        var node = template.Add(new Node3D());
        template.Add(new Model3D { Parts = [new ScenePart("Head", MeshShape.Sphere, Vector3.Zero, Vector3.One, Red)] });
        var parent = new Element("Parent");
        var copy = Element.Copy(template, parent);

        copy.Require<Node3D>().Rotate(new Vector3(0, 30, 0));

        Assert.Equal(0, node.YawDegrees, 3);
        Assert.Equal(30, copy.Require<Node3D>().YawDegrees, 3);
        // The parts are shared by reference between template and copy, while the node's rotation
        // belongs to each.
        Assert.Same(template.Require<Model3D>().Parts, copy.Require<Model3D>().Parts);
    }

    [Fact]
    public void The_draw_pass_hands_the_scene_to_the_renderer_and_a_turn_changes_the_frame_signature()
    {
        // One recorder serves twice: the list is built on it, and it is the target of the replay.
        var recorder = new SceneRecorder();
        var list = new DisplayList(recorder);
        var host = new HeadlessHost(renderer: list);
        // Filled in by the screen's builder, so it can be used only once the screen is open.
        Node3D node = null!;
        host.Root.Screens.Register("S", () =>
        {
            var root = new Element("S").Place(0, 0, 1280, 800);
            var view = root.AddChild("View").Place(100, 50, 400, 300);
            view.Add(new Viewport3D());
            var t = view.AddChild("Turntable");
            node = t.Add(new Node3D());
            t.Add(new Model3D { Parts = [new ScenePart("Body", MeshShape.Cube, new Vector3(0, 0, 1), Vector3.One, Red)] });
            return root;
        });
        host.Root.Screens.Open("S");

        // Runs one frame into an emptied list, replays it and returns its signature. The list is
        // cleared first so that the signature stands for this frame alone.
        ulong Frame()
        {
            list.Clear();
            host.RunFrame();
            list.Replay(recorder);
            return list.Signature;
        }
        // The two frames run from left to right with nothing changed between them, so their
        // signatures must agree.
        ulong first = Frame(), same = Frame();
        node.Rotate(new Vector3(0, 5, 0));
        ulong turned = Frame();

        Assert.Equal(first, same);
        Assert.NotEqual(first, turned);
        // The rectangle is in the view's own coordinates, so it starts at 0, 0 although the view
        // is placed at 100, 50.
        Assert.Equal(new RectF(0, 0, 400, 300), recorder.LastRect);
        Assert.Equal(1, recorder.LastCount);
    }

    [Fact]
    public void A_display_list_replays_the_scene_where_it_was_drawn()
    {
        var recorder = new SceneRecorder();
        var list = new DisplayList(recorder);
        var host = new HeadlessHost(renderer: list);
        host.Root.Screens.Register("S", () =>
        {
            var root = new Element("S").Place(0, 0, 1280, 800);
            var view = root.AddChild("View").Place(10, 20, 300, 200);
            view.Add(new Viewport3D());
            view.AddChild("Body").Add(new Model3D { Parts = [new ScenePart("Body", MeshShape.Cube, Vector3.Zero, Vector3.One, Red)] });
            return root;
        });
        host.Root.Screens.Open("S");
        list.Clear();
        host.RunFrame();
        // Running the frame only records the scene; the renderer behind the list is not asked to
        // draw it until the replay.
        Assert.Equal(0, recorder.LastCount);

        list.Replay(recorder);
        Assert.Equal(new RectF(0, 0, 300, 200), recorder.LastRect);
        Assert.Equal(1, recorder.LastCount);
    }

    [Fact]
    public void A_hold_button_reports_the_press_and_the_release_wherever_it_comes()
    {
        var host = new HeadlessHost();
        var events = new List<string>();
        host.Root.Screens.Register("S", () =>
        {
            var root = new Element("S").Place(0, 0, 1280, 800);
            var hold = root.AddChild("Hold").Place(10, 10, 100, 40).Add(new HoldButton());
            hold.OnPress.AddListener(() => events.Add("press"));
            hold.OnRelease.AddListener(() => events.Add("release"));
            return root;
        });
        host.Root.Screens.Open("S");
        var driver = new Tallora.Toolkit.Driving.UiDriver(host);

        // The point lies inside the button, which covers x 10 to 110 and y 10 to 50.
        host.Injected.PointerDown(new Vector2(50, 30));
        driver.Flush();
        // Frames that pass while the button is held must not report the press again.
        driver.Step(3);
        Assert.Equal(["press"], events);
        Assert.True(driver.Find("Hold").Require<HoldButton>().IsHeld);
        // The pointer leaves the button before it is let go: the release must still reach the
        // button that took the press.
        host.Injected.MovePointer(new Vector2(600, 600));
        host.Injected.PointerUp(new Vector2(600, 600));
        driver.Flush();
        Assert.Equal(["press", "release"], events);
        Assert.False(driver.Find("Hold").Require<HoldButton>().IsHeld);
    }

    /// <summary>
    /// A renderer that keeps the last scene call and ignores the other drawing. The text measures
    /// are simple made-up sizes, half the font size for a character, enough for layout to run.
    /// </summary>
    private sealed class SceneRecorder : IRenderer
    {
        public RectF LastRect;
        public int LastCount;
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize / 2;
        public float LineHeight(float fontSize) => fontSize;
        public void SetTransform(in Matrix3x2 localToCanvas) { }
        public void FillRect(RectF rect, Color color) { }
        public void FillRoundedRect(RectF rect, float radius, Color color) { }
        public void StrokeRect(RectF rect, float thickness, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PixelImage? image, Color color) { }
        public void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint) { }
        public void DrawText(string text, int start, int length, Vector2 position, float fontSize, Color color) { }
        public void PushClip(RectF canvasRect) { }
        public void PopClip() { }

        public void DrawScene(Viewport3D viewport, RectF rect, float opacity)
        {
            LastRect = rect;
            // Counts the draws the viewport holds at the moment of the call, so it relies on them
            // having been collected before.
            LastCount = viewport.Draws.Count;
        }
    }
}

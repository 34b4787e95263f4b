/*
 * Tests which part of a 3D viewport is marked as needing a redraw, and how the bounds behind it
 * come from a model's parts. Stage builds a small scene; its Collect runs one collecting pass and
 * hands back the area left by that pass. A null area stands for the whole view, an area of width 0
 * for nothing changed, and other rectangles are in view pixels. Each pass is compared with the one
 * before, so the order of the changes and of the Collect calls matters.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Spatial;

namespace Tallora.Toolkit.Tests.Spatial;

public class ChangedAreaTests
{
    private static readonly Material3D Red = new(new Color(200, 0, 0));
    private static readonly Material3D Blue = new(new Color(0, 0, 200), SurfaceFinish.Metal);

    // A 400 by 300 view, camera in front; a wall behind, a small figure left of the centre and one right of it.
    private sealed class Stage
    {
        public readonly Element View = new Element("View").Place(0, 0, 400, 300);
        public readonly Viewport3D Viewport;
        public readonly Node3D Left, Right;
        public readonly Model3D Wall;

        public Stage()
        {
            Viewport = View.Add(new Viewport3D { CameraPosition = new Vector3(0, 1, -4), CameraTarget = new Vector3(0, 1, 0), FieldOfView = 40 });
            Wall = View.AddChild("Wall").Add(new Model3D { Parts = [new ScenePart("Wall", MeshShape.Cube, new Vector3(0, 1, 2), new Vector3(9, 5, 0.1f), Red)] });
            Left = Figure("Left", -0.8f);
            Right = Figure("Right", 0.8f);
        }

        private Node3D Figure(string name, float x)
        {
            var e = View.AddChild(name);
            var node = e.Add(new Node3D { Position = new Vector3(x, 0.6f, 0) });
            e.Add(new Model3D { Parts = [new ScenePart("Body", MeshShape.Capsule, Vector3.Zero, new Vector3(0.3f, 1, 0.3f), Red)] });
            return node;
        }

        public RectF? Collect()
        {
            Viewport.Collect();
            return Viewport.ChangedArea;
        }
    }

    [Fact]
    public void Only_where_a_model_moved_or_changed_is_marked_and_a_still_scene_marks_nothing()
    {
        var stage = new Stage();
        // The first pass has nothing to compare with, so it marks everything; the second finds no
        // change.
        Assert.Null(stage.Collect());
        Assert.Equal(0, stage.Collect()!.Value.Width);

        // A turn on the spot marks the left figure's place: left of the centre, a small part of the view.
        stage.Left.Rotate(new Vector3(0, 30, 0));
        var turned = stage.Collect()!.Value;
        Assert.True(turned.Right < 200 && turned.X > 20, $"{turned}");
        Assert.True(turned.Width * turned.Height < 400 * 300 / 8, $"{turned}");
        // The figure's axis projects to x = 200 - 0.8 / (4 tan 20°) * 150, about 118: it stands 4
        // units from the camera, and half the height, 150 pixels, spans 4 tan 20° there.
        Assert.True(turned.Contains(new Vector2(200 - 0.8f / (4 * MathF.Tan(20 * MathF.PI / 180)) * 150, 150)), $"{turned}");
        Assert.Equal(0, stage.Collect()!.Value.Width);

        // A move marks the old place and the new one.
        stage.Right.Position = new Vector3(1.4f, 0.6f, 0);
        var moved = stage.Collect()!.Value;
        Assert.True(moved.X > 200, $"{moved}");
        // The 0.6 step is about 62 pixels, twice the body's width, so a mark of one place alone
        // would be too narrow.
        Assert.True(moved.Width > turned.Width * 1.3f, $"{moved}");

        // A figure that goes away marks where it was.
        stage.Right.Element.Active = false;
        var gone = stage.Collect()!.Value;
        Assert.True(gone.X > 200 && gone.Width > 0, $"{gone}");

        // The wall restyled covers the view.
        stage.Wall.Surface = Blue;
        Assert.Equal(new RectF(0, 0, 400, 300), stage.Collect());
        // Setting the surface it already has is no change.
        stage.Wall.Surface = Blue;
        Assert.Equal(0, stage.Collect()!.Value.Width);
    }

    [Fact]
    public void A_new_camera_light_or_size_or_a_model_behind_the_camera_marks_everything()
    {
        var stage = new Stage();
        stage.Collect();
        stage.Viewport.CameraPosition = new Vector3(0, 1.2f, -4);
        Assert.Null(stage.Collect());
        stage.Viewport.Ambient = 0.5f;
        Assert.Null(stage.Collect());
        stage.View.Size = new Vector2(300, 300);
        Assert.Null(stage.Collect());
        // A settled pass in between, so that the null below can come only from the figure put at z
        // -5, behind the camera at z -4.
        Assert.NotNull(stage.Collect());

        stage.Left.Position = new Vector3(0, 1, -5);
        Assert.Null(stage.Collect());
    }

    [Fact]
    public void A_model_s_bounds_take_in_each_part_turned_and_stretched()
    {
        IReadOnlyList<ScenePart> parts =
        [
            new ScenePart("Bar", MeshShape.Cube, new Vector3(1, 0, 0), new Vector3(2, 0.2f, 0.2f), Red) { Rotation = new Vector3(0, 0, 90) },
            new ScenePart("Ball", MeshShape.Sphere, new Vector3(0, 0, 3), new Vector3(0.5f), Red),
        ];
        // The turned bar spans x 0.9 to 1.1 and y -1 to 1; the ball of radius 0.25 gives the
        // lowest x and the highest z.
        var (min, max) = ScenePerspective.BoundsOf(parts);
        Assert.Equal(-0.25f, min.X, 4);
        Assert.Equal(-1, min.Y, 4);
        Assert.Equal(-0.1f, min.Z, 4);
        Assert.Equal(1.1f, max.X, 4);
        Assert.Equal(1, max.Y, 4);
        Assert.Equal(3.25f, max.Z, 4);
        // With no parts the box is inside out, minimum above maximum.
        Assert.True(ScenePerspective.BoundsOf([]).Min.X > ScenePerspective.BoundsOf([]).Max.X);
    }
}

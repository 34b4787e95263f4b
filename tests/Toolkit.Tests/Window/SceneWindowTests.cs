/*
 * Checks that a 3-D viewport kept alive through a series of changes shows the same picture as one
 * just built in the same pose. Build makes a viewport and Apply puts a Pose on it; the test
 * changes one live view step by step and, after each step, builds a second view beside it. A
 * single captured frame then holds both pictures, and Differing counts the pixels on which they
 * disagree. The steps depend on their order, because the pose and the live view carry over from
 * one to the next.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Spatial;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>
/// A 3-D viewport keeps its picture between frames and draws again only where a model moved; what
/// it shows must still be what a viewport drawn afresh shows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneWindowTests
{
    private static readonly Color Canvas = new(210, 225, 240);
    /// <summary>
    /// Both viewports have the same size and top edge and do not overlap: the live one covers x 60
    /// to 420, the fresh one 700 to 1060. Differing uses these canvas numbers directly as pixels,
    /// which relies on the window opening at the root's own 1280 by 800.
    /// </summary>
    private const float ViewX = 60, FreshX = 700, ViewY = 100, ViewWidth = 360, ViewHeight = 420;

    private static readonly Material3D Stone = new(new Color(150, 140, 120)) { Pattern = SurfacePattern.Tiles, PatternColor = new Color(90, 80, 70) };
    private static readonly Material3D Plates = new(new Color(70, 90, 120), SurfaceFinish.Metal)
    {
        Pattern = SurfacePattern.Grid, PatternColor = new Color(20, 25, 30), PatternScale = 1.5f,
    };

    private static readonly ScenePart[] Backdrop =
    [
        new("Wall", MeshShape.Cube, new Vector3(0, 2, 1.5f), new Vector3(8, 5, 0.1f), Stone),
        new("Floor", MeshShape.Cube, new Vector3(0, -0.05f, -0.5f), new Vector3(8, 0.1f, 4), Stone),
    ];

    private static readonly ScenePart[] Figure =
    [
        new("Body", MeshShape.Cube, new Vector3(0, 1.1f, 0), new Vector3(0.45f, 0.6f, 0.25f), new(new Color(170, 40, 40))),
        new("Head", MeshShape.Sphere, new Vector3(0, 1.6f, 0), new Vector3(0.26f), new(new Color(220, 170, 130), SurfaceFinish.Satin)),
        new("Hat", MeshShape.Cone, new Vector3(0, 1.85f, 0), new Vector3(0.3f, 0.3f, 0.3f), new(new Color(60, 60, 170), SurfaceFinish.Metal)),
        new("Leg", MeshShape.Capsule, new Vector3(-0.1f, 0.42f, 0), new Vector3(0.14f, 0.84f, 0.14f), new(new Color(70, 60, 50))),
        new("OtherLeg", MeshShape.Capsule, new Vector3(0.1f, 0.42f, 0), new Vector3(0.14f, 0.84f, 0.14f), new(new Color(70, 60, 50))),
        new("Staff", MeshShape.Cylinder, new Vector3(0.35f, 0.9f, 0.05f), new Vector3(0.05f, 1.8f, 0.05f), new(new Color(120, 80, 40)))
        {
            Rotation = new Vector3(0, 0, 8),
        },
        new("Orb", MeshShape.Sphere, new Vector3(0.23f, 1.85f, 0.05f), new Vector3(0.12f), new(new Color(120, 230, 255), SurfaceFinish.Glow)),
    ];

    // What both viewports are made to show.
    private sealed record Pose(float Yaw, Vector3 At, Material3D Surface, bool WithLantern);

    /// <summary>
    /// The handles Apply needs to pose a viewport, plus its top element, through which the test
    /// destroys a fresh view.
    /// </summary>
    private sealed class View
    {
        public required Element Element;
        public required Node3D Turntable;
        public required Model3D Backdrop;
        public required Element Lantern;
    }

    /// <summary>
    /// Everything but the name and x must come out the same for both views, or the pixel comparison
    /// would report the layout instead of the redrawing. The part arrays are shared by both views,
    /// so nothing may change them in place.
    /// </summary>
    private static View Build(Element root, string name, float x, Pose pose)
    {
        var e = root.AddChild(name).Place(x, ViewY, ViewWidth, ViewHeight);
        e.Add(new Viewport3D { CameraPosition = new Vector3(0, 1.2f, -3.6f), CameraTarget = new Vector3(0, 1, 0), FieldOfView = 38 });
        var backdrop = e.AddChild("Backdrop").Add(new Model3D { Parts = Backdrop });
        // The figure hangs under the turntable while the backdrop and lantern are its siblings, so
        // a turn or a move leaves those two where they are.
        var turntable = e.AddChild("Turntable").Add(new Node3D());
        turntable.Element.AddChild("Figure").Add(new Model3D { Parts = Figure });
        var lantern = e.AddChild("Lantern");
        lantern.Add(new Node3D { Position = new Vector3(-0.9f, 0.3f, -0.3f) });
        lantern.Add(new Model3D { Parts = [new("Lantern", MeshShape.Sphere, Vector3.Zero, new Vector3(0.2f), new(new Color(250, 200, 60), SurfaceFinish.Glow))] });
        var view = new View { Element = e, Turntable = turntable, Backdrop = backdrop, Lantern = lantern };
        Apply(view, pose);
        return view;
    }

    /// <summary>
    /// Sets the whole pose each time, not just what changed, so a live view and a fresh one reach
    /// the same state from the same record. Yaw is in degrees and is converted to radians here.
    /// </summary>
    private static void Apply(View view, Pose pose)
    {
        view.Turntable.Rotation = Quaternion.CreateFromYawPitchRoll(pose.Yaw * MathF.PI / 180, 0, 0);
        view.Turntable.Position = pose.At;
        view.Backdrop.Surface = pose.Surface;
        view.Lantern.Active = pose.WithLantern;
    }

    [WindowFact]
    public void A_scene_redrawn_only_where_models_moved_matches_one_drawn_afresh()
    {
        using var host = Open([]);
        var root = new Element("Scenes").Place(0, 0, 1280, 800);
        root.Add(new Image { Color = Canvas });
        var pose = new Pose(0, Vector3.Zero, Stone, true);
        var live = Build(root, "Live", ViewX, pose);
        Show(host, root);
        Step(host, 2);
        var previous = host.CaptureFrame();

        // A turn over many frames, a move, a surface swapped on the backdrop, a model hidden.
        (string What, Func<Pose, Pose> Change, int Frames)[] steps =
        [
            ("turned", p => p with { Yaw = p.Yaw + 6 }, 12),
            ("moved aside", p => p with { At = new Vector3(0.5f, 0, 0.2f) }, 1),
            ("restyled", p => p with { Surface = Plates }, 1),
            ("lantern hidden", p => p with { WithLantern = false, Yaw = p.Yaw - 40 }, 1),
        ];
        foreach (var (what, change, frames) in steps)
        {
            for (int i = 0; i < frames; i++)
            {
                // The change is applied once per frame to the previous pose, so "turned" adds 6
                // degrees twelve times and ends at 72; the last step then takes 40 off, leaving
                // 32.
                pose = change(pose);
                Apply(live, pose);
                host.RunFrame();
            }
            var fresh = Build(root, "Fresh", FreshX, pose);
            Step(host, 2);
            var shot = host.CaptureFrame();

            // Without this check, a change that had no visible effect would let the comparison
            // below pass while proving nothing.
            Assert.True(Differing(shot, previous, 0) > 200, $"the live view did not change when {what}");
            // The same shot is passed twice; the offset of 700 - 60 = 640 makes the second read
            // fall on the fresh view, so live pixel (60, 100) is compared with (700, 100).
            Assert.True(Differing(shot, shot, FreshX - ViewX) == 0, $"the live view differs from a fresh one when {what}");
            fresh.Element.Destroy();
            Step(host, 1);
            previous = host.CaptureFrame();
        }
    }

    // Pixels of the live viewport that differ from those of `other` shifted right by `offset`.
    private static int Differing(PixelImage a, PixelImage b, float offset)
    {
        int n = 0;
        for (int y = (int)ViewY; y < ViewY + ViewHeight; y++)
            for (int x = (int)ViewX; x < ViewX + ViewWidth; x++)
            {
                Color p = a.GetPixel(x, y), q = b.GetPixel(x + (int)offset, y);
                // A difference of up to 2 on each channel is tolerated; one channel beyond that is
                // enough to count the pixel, once.
                if (Math.Abs(p.R - q.R) > 2 || Math.Abs(p.G - q.G) > 2 || Math.Abs(p.B - q.B) > 2) n++;
            }
        return n;
    }
}

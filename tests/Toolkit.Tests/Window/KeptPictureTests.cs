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
/// The window keeps its picture and draws again only where a frame's calls changed: what it shows
/// must be, pixel for pixel, what drawing the whole frame shows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeptPictureTests : IDisposable
{
    private static readonly Color Card = new(40, 60, 90);
    private static readonly Color Accent = new(240, 140, 20);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tallora-kept-" + Guid.NewGuid().ToString("N"));

    // Comparing pictures takes longer between frames than an animation's frame gap: every frame here
    // counts as one that keeps coming, whatever the clock says.
    private static WindowHost OpenKeeping(int width, int height) => Open([], width, height, keepPictureGap: TimeSpan.FromHours(1));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // A screen where something different moves each frame: a sliding card, a turning wedge, a
    // counting label, rows scrolling inside a clip, a badge that comes and goes, a picture whose pixels change.
    private static Element MovingScreen(Func<int> frame, PixelImage picture)
    {
        var root = new Element("Kept").Place(0, 0, 1280, 800);
        root.Add(new Image { Color = new Color(226, 232, 240) });
        root.Add(new DrawProbe(c =>
        {
            int f = frame();
            var r = c.Renderer;
            r.FillRoundedRect(new RectF(100, 100, 500, 300), 24, Card);
            r.FillRoundedRect(new RectF(130 + f * 7, 140, 120, 80), 18, Accent);
            var hub = new Vector2(900, 250);
            float a = f * 0.21f;
            r.FillPolygon([hub, hub + 150 * new Vector2(MathF.Cos(a), MathF.Sin(a)), hub + 150 * new Vector2(MathF.Cos(a + 0.9f), MathF.Sin(a + 0.9f))],
                [], null, Accent);
            string count = (f * 37).ToString();
            r.DrawText(count, 0, count.Length, new Vector2(140, 300), 48, Color.White);
            r.PushClip(new RectF(700, 450, 400, 250));
            for (int i = 0; i < 6; i++)
                r.FillRoundedRect(new RectF(710, 455 + i * 60 - f * 9 % 60, 380, 50), 8, i % 2 == 0 ? Card : Accent);
            r.PopClip();
            if (f % 3 == 0) r.FillRoundedRect(new RectF(150, 500, 90, 90), 45, new Color(200, 30, 60, 200));
            r.DrawImage(picture, new RectF(300, 500, 160, 160), new RectF(0, 0, 1, 1), Color.White);
            r.DrawLine(new Vector2(100, 760), new Vector2(600 + f * 10, 720), 5, Card);
            // A badge turning about its middle, its text with it, fading as it goes.
            r.SetTransform(Matrix3x2.CreateTranslation(-60, -20) * Matrix3x2.CreateRotation(f * 0.3f) * Matrix3x2.CreateTranslation(1100, 120) * c.World);
            r.FillRoundedRect(new RectF(0, 0, 120, 40), 20, new Color(30, 120, 70, (byte)(255 - f * 12)));
            r.DrawText("LIVE", 0, 4, new Vector2(30, 6), 26, Color.White);
            r.SetTransform(c.World);
        }));
        return root;
    }

    [WindowFact]
    public void Frames_drawn_in_regions_show_exactly_what_whole_frames_show()
    {
        using var host = OpenKeeping(960, 600);
        int frame = 0;
        var picture = new PixelImage(4, 4);
        string? shot = null;
        Task? written = null;
        var root = MovingScreen(() => frame, picture);
        root.Add(new UpdateProbe(_ =>
        {
            if (shot != null) written = host.SaveScreenshot(shot);
        }));
        Show(host, root);
        host.RunFrame();
        Assert.False(host.HoldsPicture, "a window keeps its picture only once frames keep coming");
        // Frames come one after another here, as while an animation runs.
        StepUntil(host, () => host.HoldsPicture, maxFrames: 60);
        Assert.True(host.LastDrewEverything, "the first kept picture is drawn whole");
        host.RunFrame();

        Directory.CreateDirectory(_folder);
        int inRegions = 0;
        for (frame = 1; frame <= 12; frame++)
        {
            picture.SetPixel(frame % 4, frame / 4 % 4, new Color((byte)(frame * 20), 90, 200));
            shot = Path.Combine(_folder, $"frame-{frame}.png");
            host.RunFrame();
            shot = null;
            if (!host.LastDrewEverything && host.LastRegionCount > 0) inRegions++;
            Written(written);
            var kept = PngReader.Decode(File.ReadAllBytes(Path.Combine(_folder, $"frame-{frame}.png")));
            var whole = host.CaptureFrame();
            var difference = FirstDifference(whole, kept);
            Assert.True(difference == null, $"frame {frame}: the kept picture differs from the whole frame at {difference}");
        }
        Assert.True(inRegions >= 10, $"only {inRegions} of 12 frames were drawn in regions");

        // A frame that draws what the last one drew draws nothing again, and shows the same picture.
        frame--;
        host.RunFrame();
        Assert.Equal(0, host.LastRegionCount);
    }

    [WindowFact]
    public void A_turning_3D_figure_is_drawn_into_the_kept_picture_as_a_whole_frame_draws_it()
    {
        using var host = OpenKeeping(960, 600);
        string? shot = null;
        Task? written = null;
        var root = new Element("Kept3D").Place(0, 0, 1280, 800);
        root.Add(new Image { Color = new Color(226, 232, 240) });
        var view = root.AddChild("View").Place(400, 100, 480, 560);
        view.Add(new Viewport3D { CameraPosition = new Vector3(0, 1, -4), CameraTarget = new Vector3(0, 1, 0) });
        view.AddChild("Wall").Add(new Model3D { Parts = [new ScenePart("Wall", MeshShape.Cube, new Vector3(0, 1, 2), new Vector3(9, 5, 0.1f), new Material3D(new Color(60, 70, 90)))] });
        var figure = view.AddChild("Figure");
        var turn = figure.Add(new Node3D { Position = new Vector3(0, 0.3f, 0) });
        figure.Add(new Model3D
        {
            Parts =
            [
                new ScenePart("Body", MeshShape.Cube, new Vector3(0, 0.6f, 0), new Vector3(0.8f, 1.2f, 0.3f), new Material3D(new Color(200, 60, 40))),
                new ScenePart("Head", MeshShape.Sphere, new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), new Material3D(new Color(240, 200, 160))),
            ],
        });
        root.Add(new UpdateProbe(_ =>
        {
            turn.Rotate(new Vector3(0, 7, 0));
            if (shot != null) written = host.SaveScreenshot(shot);
        }));
        Show(host, root);
        StepUntil(host, () => host.HoldsPicture, maxFrames: 60);
        Directory.CreateDirectory(_folder);
        for (int i = 0; i < 3; i++)
        {
            shot = Path.Combine(_folder, $"scene-{i}.png");
            host.RunFrame();
            shot = null;
            Assert.False(host.LastDrewEverything, "a turn redraws only the figure's part of the window");
            Written(written);
            var kept = PngReader.Decode(File.ReadAllBytes(Path.Combine(_folder, $"scene-{i}.png")));
            var whole = host.CaptureFrame();
            // Drawn straight into the picture rather than composed from a texture, edges may fall a
            // pixel apart; a figure missing or left behind would differ over thousands.
            int apart = 0;
            for (int y = 0; y < whole.Height; y++)
                for (int x = 0; x < whole.Width; x++)
                    if (!Near(whole.GetPixel(x, y), kept.GetPixel(x, y), tolerance: 24)) apart++;
            Assert.True(apart < 150, $"frame {i}: {apart} pixels differ");
            Assert.True(Near(At(host, kept, new Vector2(640, 330)), new Color(200, 60, 40), 60), "the figure's body shows in the middle of the view");
        }
    }

    [WindowFact]
    public void A_window_that_draws_now_and_then_holds_no_picture()
    {
        using var host = new WindowHost("Tallora window test",
            options: new WindowOptions { Width = 640, Height = 400, Msaa = false, Resizable = false });
        int frame = 0;
        Show(host, MovingScreen(() => frame, new PixelImage(2, 2)));
        for (int i = 0; i < 40; i++) host.RunFrame();
        Assert.Equal(1, host.Redraws);
        Assert.False(host.HoldsPicture);
    }

    // Blending into the kept texture may round a translucent pixel one step apart from blending into
    // the back buffer; anything left over from an earlier frame is far more than that.
    private static string? FirstDifference(PixelImage a, PixelImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (!Near(a.GetPixel(x, y), b.GetPixel(x, y), tolerance: 2)) return $"({x}, {y}): {a.GetPixel(x, y)} against {b.GetPixel(x, y)}";
        return null;
    }
}

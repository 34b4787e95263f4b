/*
 * Draws clips, images, polygons and outlines in a real window and checks the pixels that come out.
 * One probe draws the scene on each frame and another asks for a screenshot from inside a frame;
 * the test steers both through captured local variables and steps the host to make changes take
 * effect. It then compares sample points, changes the image, compares saved PNG files with a
 * captured frame and waits for the unused texture to be released.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class DrawingTests
{
    /// <summary>
    /// The colours lie well apart, so the tolerance of 16 used below does not take one for another.
    /// </summary>
    private static readonly Color Canvas = new(210, 225, 240);
    private static readonly Color Green = new(20, 160, 60);
    private static readonly Color Blue = new(30, 60, 200);
    private static readonly Color Red = new(220, 20, 20);
    private static readonly Color Orange = new(240, 140, 20);
    private static readonly Color Purple = new(120, 40, 160);
    private static readonly Color Yellow = new(240, 220, 30);

    [WindowFact]
    public void Clips_images_polygons_and_shapes_land_where_expected_and_screenshots_match_the_frame()
    {
        using var host = Open([]);
        var picture = new PixelImage(2, 2);
        picture.SetPixel(0, 0, Red);
        picture.SetPixel(1, 0, Green);
        picture.SetPixel(0, 1, Blue);
        picture.SetPixel(1, 1, Color.White);
        bool drawPicture = true;
        string? shotDuringFrame = null;
        Task? writtenDuringFrame = null;

        var root = new Element("Drawing").Place(0, 0, 1280, 800);
        root.Add(new Image { Color = Canvas });
        root.Add(new DrawProbe(c =>
        {
            var r = c.Renderer;
            r.PushClip(new RectF(100, 100, 400, 300));
            // The two clips overlap only in x 300 to 500 and y 200 to 400. The fill below covers
            // the whole canvas, so green at (400, 300) and bare canvas at (150, 150) and (600,
            // 450) show that nested clips intersect.
            r.PushClip(new RectF(300, 200, 400, 300));
            r.FillRect(new RectF(0, 0, 1280, 800), Green);
            r.PopClip();
            r.PopClip();
            // Lies outside both clips, so it appears only if the two pops have removed them.
            r.FillRect(new RectF(700, 100, 50, 50), Blue);
            if (drawPicture)
            {
                // Each of the four pixels becomes a 100 x 100 square, sampled below at its centre.
                r.DrawImage(picture, new RectF(800, 250, 200, 200), new RectF(0, 0, 1, 1), Color.White);
                // The source area is given in fractions of the image: this is its top right
                // quarter, the green pixel.
                r.DrawImage(picture, new RectF(1050, 250, 100, 100), new RectF(0.5f, 0, 0.5f, 0.5f), Color.White);
            }
            // A plain polygon straight after a textured draw must not pick up that texture.
            r.FillPolygon([new(100, 500), new(300, 500), new(300, 700), new(100, 700)], [], null, Orange);
            if (drawPicture)
                r.FillPolygon([new(400, 500), new(600, 500), new(600, 700), new(400, 700)],
                    [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], picture, Color.White);
            // The point (702, 502) is about 54 from the corner's centre at (740, 540), beyond the
            // radius of 40, so the canvas must show there.
            r.FillRoundedRect(new RectF(700, 500, 200, 150), 40, Purple);
            r.StrokeRect(new RectF(950, 500, 200, 150), 6, Color.Black);
            // At a width of 8 the line covers y 756 to 764, so y = 750 is still canvas.
            r.DrawLine(new Vector2(100, 760), new Vector2(600, 760), 8, Color.Black);
        }));
        root.Add(new UpdateProbe(_ =>
        {
            // The path serves as a request for one screenshot: clearing it keeps later frames from
            // saving again.
            if (shotDuringFrame == null) return;
            writtenDuringFrame = host.SaveScreenshot(shotDuringFrame);
            shotDuringFrame = null;
        }));
        Show(host, root);
        Step(host, 2);

        var shot = host.CaptureFrame();
        Assert.Equal((int)host.WindowSize.X, shot.Width);
        (float X, float Y, Color Expected)[] expectations =
        [
            (400, 300, Green), (150, 150, Canvas), (600, 450, Canvas), (200, 150, Canvas), (650, 250, Canvas),
            (725, 125, Blue),
            (850, 300, Red), (950, 300, Green), (850, 400, Blue), (950, 400, Color.White),
            (1100, 300, Green),
            (200, 600, Orange),
            (450, 550, Red), (550, 550, Green), (450, 650, Blue), (550, 650, Color.White),
            (800, 575, Purple), (800, 503, Purple), (702, 502, Canvas),
            (953, 575, Color.Black), (1050, 575, Canvas),
            (350, 760, Color.Black), (350, 750, Canvas),
        ];
        foreach (var (x, y, expected) in expectations)
        {
            var seen = At(host, shot, new Vector2(x, y));
            Assert.True(Near(seen, expected, 16), $"({x}, {y}) should be {expected} but is {seen}.");
        }

        // Changing the image's pixels reaches the texture in the next frame.
        picture.SetPixel(0, 0, Yellow);
        Step(host, 1);
        shot = host.CaptureFrame();
        // The image and the textured polygon both draw this picture, so both must show the new
        // colour.
        Assert.True(Near(At(host, shot, new Vector2(850, 300)), Yellow, 16));
        Assert.True(Near(At(host, shot, new Vector2(450, 550)), Yellow, 16));

        var folder = Path.Combine(Path.GetTempPath(), "tallora-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            shotDuringFrame = Path.Combine(folder, "during.png");
            // The path is copied because the probe clears shotDuringFrame during the next step.
            var during = shotDuringFrame;
            Step(host, 1);
            // Neither folder has been created by the test, so saving has to create them.
            var between = Path.Combine(folder, "nested", "between.png");
            Written(host.SaveScreenshot(between));
            Written(writtenDuringFrame);
            // Nothing in the scene changes between the two screenshots and this capture, so the
            // files must match it exactly, without a tolerance.
            var reference = host.CaptureFrame();
            foreach (var file in new[] { during, between })
            {
                var bytes = File.ReadAllBytes(file);
                Assert.True(PngReader.HasSignature(bytes), file + " is not a PNG.");
                var decoded = PngReader.Decode(bytes);
                Assert.Equal(reference.Width, decoded.Width);
                Assert.Equal(reference.Height, decoded.Height);
                Assert.True(reference.Pixels.AsSpan().SequenceEqual(decoded.Pixels), file + " differs from the frame.");
            }
        }
        finally
        {
            // The folder may not exist if a step failed before anything was saved.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }

        // An image no longer drawn gives its texture back.
        Assert.Equal(1, host.Renderer.TextureCount);
        drawPicture = false;
        // The release may take a number of frames, so this steps until the count reaches 0, with
        // 400 frames as the limit.
        StepUntil(host, () => host.Renderer.TextureCount == 0, maxFrames: 400);
    }
}

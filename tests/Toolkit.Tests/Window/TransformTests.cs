/*
 * Checks that rotation and scale put an element's fill and its text where the geometry says, by
 * reading pixels from a captured window. The test draws a red bar and a black caption with the
 * same rotation, then works out the bar's turned axes itself and samples a grid of points against
 * them. The caption is judged by its ink: InkPoints gathers its dark pixels and PrincipalAngle
 * finds the line they run along. Positions are given in canvas units and converted to window
 * pixels, so windows of another shape can be tested too.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class TransformTests
{
    private static readonly Color Canvas = new(210, 225, 240);
    private static readonly Color Bar = new(200, 30, 30);
    private static readonly Vector2 BarCentre = new(340, 400);
    private static readonly Vector2 BarSize = new(300, 60);
    private static readonly Vector2 CaptionCentre = new(920, 400);

    /// <summary>
    /// The cases cover no turn, turns both ways, a quarter turn, a turn past 90 degrees, a smaller
    /// scale and two windows whose shape differs from the 1280 by 800 root. The scale applies to
    /// the bar alone.
    /// </summary>
    [WindowTheory]
    [InlineData(1280, 800, 0f, 1f)]
    [InlineData(1280, 800, 30f, 1f)]
    [InlineData(1280, 800, 90f, 1f)]
    [InlineData(1280, 800, -45f, 0.75f)]
    [InlineData(1000, 800, 60f, 1f)]
    [InlineData(1280, 600, 150f, 1f)]
    public void Rotated_and_scaled_elements_and_their_text_draw_where_the_transform_puts_them(int width, int height, float degrees, float scale)
    {
        using var host = Open([], width, height);
        var root = new Element("Turns").Place(0, 0, 1280, 800);
        root.Add(new Image { Color = Canvas });
        var bar = root.AddChild("Bar");
        bar.Size = BarSize;
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.Position = BarCentre;
        bar.Rotation = degrees;
        bar.Scale = new Vector3(scale, scale, 1);
        bar.Add(new Image { Color = Bar });
        var caption = root.AddChild("Caption");
        caption.Size = new Vector2(540, 60);
        caption.Pivot = new Vector2(0.5f, 0.5f);
        caption.Position = CaptionCentre;
        caption.Rotation = degrees;
        caption.Add(new Label { Text = "HHHHHHHHHHHHHH", FontSize = 40, Color = Color.Black, Alignment = TextAlignment.Center });
        Show(host, root);
        Step(host, 2);
        var shot = host.CaptureFrame();

        // Around the bar, every point well inside its turned rectangle is red, every point well outside is not.
        float turn = -degrees * MathF.PI / 180f; // visually counter-clockwise on a canvas whose y grows downwards
        // The bar's own axes on the canvas. At 30 degrees, along is about (0.87, -0.5), pointing
        // right and up, and across is about (0.5, 0.87).
        var along = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
        var across = new Vector2(-along.Y, along.X);
        float halfW = BarSize.X * scale / 2, halfH = BarSize.Y * scale / 2, margin = 6;
        int inside = 0, outside = 0;
        for (int gx = -10; gx <= 10; gx++)
            for (int gy = -10; gy <= 10; gy++)
            {
                // The grid is 21 by 21 points, 18 units apart, reaching 180 units each way from
                // the centre, beyond the bar's half length of 150.
                var p = BarCentre + new Vector2(gx, gy) * 18;
                var d = p - BarCentre;
                // Distances from the centre along the bar's length and across it; absolute values
                // fold the four quarters into one. Unturned at full scale, a point is inside when
                // u < 144 and v < 24, outside when u > 156 or v > 36, and goes unchecked in
                // between, where the edge runs.
                float u = MathF.Abs(Vector2.Dot(d, along)), v = MathF.Abs(Vector2.Dot(d, across));
                var seen = At(host, shot, p);
                if (u < halfW - margin && v < halfH - margin)
                {
                    inside++;
                    Assert.True(Near(seen, Bar), $"{p} should be on the bar but is {seen}.");
                }
                else if (u > halfW + margin || v > halfH + margin)
                {
                    outside++;
                    Assert.True(Near(seen, Canvas), $"{p} should be off the bar but is {seen}.");
                }
            }
        // Guards against a grid that hardly tested anything, such as one falling almost wholly in
        // the unchecked margin.
        Assert.True(inside > 10 && outside > 100);

        // The letterbox around the canvas shows the window's background.
        var corner = host.CanvasToWindowPoint(Vector2.Zero);
        // A side is sampled one pixel in from the window's edge, and skipped when its band is
        // narrower than 4.
        if (corner.Y >= 4) Assert.True(Near(shot.GetPixel(shot.Width / 2, 1), host.Root.Theme.Background));
        if (corner.X >= 4) Assert.True(Near(shot.GetPixel(1, shot.Height / 2), host.Root.Theme.Background));

        // The caption's ink runs along the turned direction.
        var ink = InkPoints(host, shot, new RectF(CaptionCentre.X - 290, CaptionCentre.Y - 290, 580, 580));
        Assert.True(ink.Count > 500, "The caption left too little ink.");
        double angle = PrincipalAngle(ink);
        double expected = Math.Atan2(along.Y, along.X);
        // A line has no direction, so angles half a turn apart must count as equal. At 150 degrees
        // the expected angle is -150 and the measured one near 30; the remainder by pi brings that
        // difference of 180 to about 0.
        double off = Math.Abs(Math.IEEERemainder(angle - expected, Math.PI));
        Assert.True(off < 3 * Math.PI / 180, $"The caption runs at {angle * 180 / Math.PI:0.0}°, expected {expected * 180 / Math.PI:0.0}°.");
    }

    // Dark pixels (text, not the light canvas) in a canvas rectangle, as window-pixel points.
    private static List<Vector2> InkPoints(Tallora.Toolkit.Raylib.WindowHost host, PixelImage shot, RectF area)
    {
        var a = ToPixels(host, shot, new Vector2(area.X, area.Y));
        var b = ToPixels(host, shot, new Vector2(area.Right, area.Bottom));
        var points = new List<Vector2>();
        for (int y = Math.Max(0, (int)a.Y); y < Math.Min(shot.Height, (int)b.Y); y++)
            for (int x = Math.Max(0, (int)a.X); x < Math.Min(shot.Width, (int)b.X); x++)
            {
                var c = shot.GetPixel(x, y);
                // Tests the brightest channel, so the canvas (240) and the red bar (200) are both
                // rejected.
                if (Math.Max(c.R, Math.Max(c.G, c.B)) < 120) points.Add(new Vector2(x, y));
            }
        return points;
    }

    // The direction of greatest spread of the points (from their second moments), in radians.
    private static double PrincipalAngle(List<Vector2> points)
    {
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        double xx = 0, yy = 0, xy = 0;
        foreach (var p in points)
        {
            xx += (p.X - mx) * (p.X - mx);
            yy += (p.Y - my) * (p.Y - my);
            xy += (p.X - mx) * (p.Y - my);
        }
        return 0.5 * Math.Atan2(2 * xy, xx - yy);
    }
}

/*
 * Measures the heap bytes allocated while a real window draws the same screen over and over, and
 * expects none. A probe inside a rotated element makes the renderer calls and adds up what they
 * allocate, while the test method takes a second reading around whole frames. Both readings use
 * the current thread's counter, so work on other threads is not seen. Warm-up frames must run
 * before the measuring flag is set.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using Xunit.Abstractions;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class AllocationTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Drawing_and_measuring_at_steady_state_allocate_nothing()
    {
        using var host = Open([]);
        var picture = new PixelImage(4, 4);
        const string text = "Şişli Ğüzel İçöü ışık — 12,50 ₺";
        long allocated = 0;
        bool measuring = false;
        var root = new Element("Idle").Place(0, 0, 1280, 800);
        root.AddChild("Title").Place(40, 40, 600, 60).Add(new Label { Text = "Hoş geldiniz", FontSize = 36 });
        root.AddChild("Card").Place(40, 120, 600, 300).Add(new Panel { Border = Color.Black });
        root.AddChild("Field").Place(40, 440, 600, 60).Add(new TextField { Text = "Çağrı" });
        var turned = root.AddChild("Turned").Place(700, 100, 400, 300);
        turned.Rotation = 20;
        turned.Add(new DrawProbe(c =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var r = c.Renderer;
            r.DrawText(text, 0, text.Length, new Vector2(10, 10), 28, Color.Black);
            // Start 6 and length 5 pick "Ğüzel" out of the same string, so no substring is made.
            r.DrawText(text, 6, 5, new Vector2(10, 50), 20, Color.Black);
            r.MeasureWidth(text.AsSpan(3, 10), 28);
            r.LineHeight(28);
            r.FillRoundedRect(new RectF(10, 100, 200, 60), 12, Color.White);
            r.StrokeRect(new RectF(10, 100, 200, 60), 2, Color.Black);
            r.DrawLine(Vector2.Zero, new Vector2(300, 200), 3, Color.Black);
            // The corners are held in spans, not in heap arrays, which would be counted against
            // the renderer.
            Span<Vector2> points = [new(250, 100), new(350, 100), new(350, 200), new(250, 200)];
            Span<Vector2> uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
            r.FillPolygon(points, uvs, picture, Color.White);
            r.FillPolygon(points, default, null, Color.Black);
            r.DrawImage(picture, new RectF(10, 180, 64, 64), new RectF(0, 0, 1, 1), Color.White);
            r.PushClip(new RectF(700, 100, 200, 200));
            r.PushClip(new RectF(750, 150, 200, 200));
            r.FillRect(new RectF(0, 0, 400, 300), new Color(0, 0, 255, 60));
            r.PopClip();
            r.PopClip();
            if (measuring) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }));
        Show(host, root);
        // First draws may fill caches and create textures; these frames get that done while the
        // probe is not yet counting.
        Step(host, 30);

        measuring = true;
        long frameBefore = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 120;
        Step(host, frames);
        // This is whole-number division: 240 bytes over 120 frames give 2.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - frameBefore) / frames;
        // The message allocates a string itself, so it is built only after both readings are
        // taken.
        output.WriteLine($"Renderer calls: {allocated} bytes over {frames} frames; whole window frame: {perFrame} bytes per frame.");
        Assert.Equal(0, allocated);
        // The whole idle frame (input, toolkit frame, drawing) allocates nothing either.
        Assert.Equal(0, perFrame);
    }
}

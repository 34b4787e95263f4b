/*
 * Checks when two recorded frames count as drawing the same picture. Drawing records a frame from
 * a callback, and DrawsAlike compares it with another. One test forces two different frames to
 * share a signature, to show that equal hashes alone do not decide; a table of pairs varies one
 * thing at a time, and the last test changes a picture without replacing it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Tests.Rendering;

public class FrameAlikeTests
{
    private static DisplayList Drawing(Action<DisplayList> draw)
    {
        // Every frame starts from the same measurer kind and the identity transform, so a
        // difference can come only from the callback.
        var list = new DisplayList(new FixedWidthTextMeasurer());
        list.SetTransform(Matrix3x2.Identity);
        draw(list);
        return list;
    }

    // Two pictures whose identity hashes are equal: they enter the frame's hash alike.
    private static (PixelImage, PixelImage) PicturesWithOneHash()
    {
        // Keeps the images found so far, so the earlier one can be handed back with its twin. The
        // number of pairs grows with the square of the images made, so a match is likely long
        // before the loop ends.
        var seen = new Dictionary<int, PixelImage>();
        for (int i = 0; i < 1_000_000; i++)
        {
            var image = new PixelImage(1, 1);
            if (seen.TryGetValue(RuntimeHelpers.GetHashCode(image), out var twin)) return (twin, image);
            seen[RuntimeHelpers.GetHashCode(image)] = image;
        }
        // Without a colliding pair the test would prove nothing, so it fails instead of passing
        // quietly.
        throw new InvalidOperationException("No two of a million pictures shared an identity hash.");
    }

    [Fact]
    public void A_frame_whose_hash_collides_with_the_last_is_still_seen_to_change()
    {
        var (first, second) = PicturesWithOneHash();
        var drawn = Drawing(l => l.DrawImage(first, new RectF(10, 10, 50, 50), new RectF(0, 0, 1, 1), Color.White));
        var now = Drawing(l => l.DrawImage(second, new RectF(10, 10, 50, 50), new RectF(0, 0, 1, 1), Color.White));

        // Establishes the collision first: were the signatures different, the next line could hold
        // without any comparison of the calls themselves.
        Assert.Equal(drawn.Signature, now.Signature);
        Assert.False(now.DrawsAlike(drawn));
        var damage = new DamageRegions();
        now.CollectDamage(drawn, damage);
        Assert.Contains(damage.Rects, r => r.Contains(new Vector2(30, 30)));
    }

    /// <summary>
    /// Each row holds a label, the earlier drawing, the later drawing and whether they are alike.
    /// The differing pairs change a single detail, such as a clip 6 wide instead of 5 or one
    /// polygon corner at 11 instead of 10, so a field left out of the comparison shows up under its
    /// own label.
    /// </summary>
    public static TheoryData<string, Action<DisplayList>, Action<DisplayList>, bool> Pairs => new()
    {
        { "same text, other string", l => l.DrawText("Merhaba", 0, 7, new Vector2(5, 5), 20, Color.Black),
            l => l.DrawText(new string("xMerhaba".ToCharArray()), 1, 7, new Vector2(5, 5), 20, Color.Black), true },
        { "other text", l => l.DrawText("Merhaba", 0, 7, new Vector2(5, 5), 20, Color.Black),
            l => l.DrawText("Merhabá", 0, 7, new Vector2(5, 5), 20, Color.Black), false },
        { "same rect", l => l.FillRect(new RectF(0, 0, 10, 10), Color.Black), l => l.FillRect(new RectF(0, 0, 10, 10), Color.Black), true },
        { "other clip", l => { l.PushClip(new RectF(0, 0, 5, 5)); l.FillRect(new RectF(0, 0, 10, 10), Color.Black); l.PopClip(); },
            l => { l.PushClip(new RectF(0, 0, 6, 5)); l.FillRect(new RectF(0, 0, 10, 10), Color.Black); l.PopClip(); }, false },
        { "other transform", l => l.FillRect(new RectF(0, 0, 10, 10), Color.Black),
            l => { l.SetTransform(Matrix3x2.CreateTranslation(1, 0)); l.FillRect(new RectF(0, 0, 10, 10), Color.Black); }, false },
        { "other polygon", l => l.FillPolygon([new(0, 0), new(10, 0), new(0, 10)], default, null, Color.Black),
            l => l.FillPolygon([new(0, 0), new(10, 0), new(0, 11)], default, null, Color.Black), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Frames_are_alike_only_when_every_call_draws_the_same(string pair, Action<DisplayList> before, Action<DisplayList> after, bool alike)
    {
        // Compares with the expected value inside Assert.True so that the label can be given as
        // the failure message.
        Assert.True(Drawing(after).DrawsAlike(Drawing(before)) == alike, pair);
    }

    [Fact]
    public void A_picture_changed_in_place_is_a_change()
    {
        var image = new PixelImage(1, 1);
        var drawn = Drawing(l => l.DrawImage(image, new RectF(0, 0, 8, 8), new RectF(0, 0, 1, 1), Color.White));
        // Drawing the unchanged image again must be alike, which ties the later difference to
        // MarkChanged alone.
        Assert.True(Drawing(l => l.DrawImage(image, new RectF(0, 0, 8, 8), new RectF(0, 0, 1, 1), Color.White)).DrawsAlike(drawn));
        // The earlier frame refers to this same object, so the change can be seen only because a
        // frame keeps the image's state as it was when the call was recorded.
        image.MarkChanged();
        Assert.False(Drawing(l => l.DrawImage(image, new RectF(0, 0, 8, 8), new RectF(0, 0, 1, 1), Color.White)).DrawsAlike(drawn));
    }
}

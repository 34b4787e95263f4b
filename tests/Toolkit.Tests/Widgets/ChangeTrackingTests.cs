/*
 * Checks that the signature of a ChangeTrackingRenderer follows the characters in the drawn range,
 * whichever string instance or start offset they come from.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Tests.Widgets;

public class ChangeTrackingTests
{
    /// <summary>
    /// Uses a new tracker per call and fixes position, size and colour, so two results can differ
    /// only through the text.
    /// </summary>
    private static ulong Signature(string text, int start, int length)
    {
        var tracker = new ChangeTrackingRenderer(new NullRenderer(new FixedWidthTextMeasurer()));
        tracker.BeginFrame();
        tracker.DrawText(text, start, length, new Vector2(10, 20), 20, Color.Black);
        return tracker.Signature;
    }

    [Fact]
    public void Texts_count_by_the_characters_drawn_not_by_the_string()
    {
        Assert.Equal(Signature("Merhaba", 0, 7), Signature(new string("Merhaba".ToCharArray()), 0, 7));
        Assert.Equal(Signature("xxMerhaba", 2, 7), Signature("Merhaba", 0, 7));
        Assert.NotEqual(Signature("Merhaba", 0, 7), Signature("Merhabá", 0, 7));
        Assert.NotEqual(Signature("Merhaba", 0, 7), Signature("Merhaba", 0, 6));
    }
}

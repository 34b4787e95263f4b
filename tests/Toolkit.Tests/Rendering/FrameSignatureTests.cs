/*
 * Checks that a frame's signature depends on the characters a text call draws, by recording one
 * call at a fixed place, size and colour and comparing the resulting values.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Tests.Rendering;

public class FrameSignatureTests
{
    private static ulong Signature(string text, int start, int length)
    {
        var list = new DisplayList(new FixedWidthTextMeasurer());
        list.DrawText(text, start, length, new Vector2(10, 20), 20, Color.Black);
        return list.Signature;
    }

    [Fact]
    public void Texts_count_by_the_characters_drawn_not_by_the_string()
    {
        Assert.Equal(Signature("Merhaba", 0, 7), Signature(new string("Merhaba".ToCharArray()), 0, 7));
        // Both draw the same seven characters from different start indexes, so neither the offset
        // nor the undrawn "xx" may enter the signature.
        Assert.Equal(Signature("xxMerhaba", 2, 7), Signature("Merhaba", 0, 7));
        Assert.NotEqual(Signature("Merhaba", 0, 7), Signature("Merhabá", 0, 7));
        Assert.NotEqual(Signature("Merhaba", 0, 7), Signature("Merhaba", 0, 6));
    }
}

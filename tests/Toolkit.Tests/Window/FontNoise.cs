using System.Buffers.Binary;
using System.Text;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>
/// Mutated copies of a real font whose structure stays intact (table directory, offsets, glyph
/// locations), with noise where the glyph outlines are: the damage a structural check cannot see.
/// </summary>
public static class FontNoise
{
    /// <summary>How the glyph data is overwritten.</summary>
    public enum Pattern
    {
        /// <summary>Every glyph keeps its contour count and bounding box; the rest is noise.</summary>
        AfterHeader,

        /// <summary>Every glyph is noise from its first byte, the contour count included.</summary>
        WholeGlyph,

        /// <summary>Every glyph keeps its contour count; its bounding box and outline are noise.</summary>
        AfterContourCount,

        /// <summary>One byte in a hundred of the glyph data is replaced.</summary>
        Scattered,
    }

    /// <summary>A copy of <paramref name="font"/> with glyphs from <paramref name="firstGlyph"/> on overwritten by <paramref name="pattern"/>.</summary>
    public static byte[] Mutate(byte[] font, Pattern pattern, int seed, int firstGlyph = 0)
    {
        var copy = (byte[])font.Clone();
        var random = new Random(seed);
        int head = Table(copy, "head"), maxp = Table(copy, "maxp"), loca = Table(copy, "loca"), glyf = Table(copy, "glyf");
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(copy.AsSpan(head + 50)) == 1;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(maxp + 4));
        long Location(int glyph) => longOffsets
            ? BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(loca + 4 * glyph))
            : 2L * BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(loca + 2 * glyph));
        int kept = pattern switch { Pattern.AfterHeader => 10, Pattern.AfterContourCount => 2, _ => 0 };
        for (int glyph = firstGlyph; glyph < glyphs; glyph++)
        {
            long start = glyf + Location(glyph), end = glyf + Location(glyph + 1);
            for (long at = start + kept; at < end; at++)
                if (pattern != Pattern.Scattered || random.Next(100) == 0) copy[at] = (byte)random.Next(256);
        }
        return copy;
    }

    private static int Table(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (Encoding.ASCII.GetString(font, record, 4) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        }
        throw new InvalidOperationException($"The font has no '{tag}' table.");
    }
}

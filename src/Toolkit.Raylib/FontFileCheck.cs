/*
 * Walks a font's bytes from the outside in and stops at the first fault, which comes back as a
 * short phrase. Problem reads the table directory into ranges, checks the fixed fields of the
 * tables, then hands the character maps to CmapProblem and, for fonts without CFF outlines, the
 * glyph offsets to OutlineProblem. The order matters: each length check makes the reads after it
 * fit, and the glyph count from 'maxp' bounds both 'hmtx' and 'loca'. Nothing is kept between
 * calls. FontFace reads 'hhea' without checks of its own, relying on this having passed.
 */
using System.Buffers.Binary;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// A structural check of a TrueType or OpenType file before FreeType reads it, so that a damaged or
/// truncated font is refused in a few words the log can give: the table directory, the tables text
/// needs and the offsets inside them. The outlines themselves are FreeType's to check, glyph by glyph.
/// </summary>
public static class FontFileCheck
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint OpenTypeCff = 0x4F54544F; // "OTTO"
    private const uint HeadMagic = 0x5F0F3CF5;

    /// <summary>Null when the file looks sound; otherwise what is wrong with it, in a few words.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "the file is too short to be a font";
        uint version = U32(data, 0);
        if (version is not (TrueTypeVersion or AppleTrueType or OpenTypeCff)) return "the file does not start like a TrueType or OpenType font";
        int tableCount = U16(data, 4);
        // Each directory record takes 16 bytes after the 12-byte header, so 10 tables need 172
        // bytes.
        if (tableCount == 0 || 12L + 16L * tableCount > data.Length) return "its table directory is cut off";

        // A default range is 0..0, so a table the directory lacks is sliced as empty and fails the
        // length checks below.
        Range head = default, hhea = default, hmtx = default, maxp = default, cmap = default, loca = default, glyf = default, cff = default;
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + 16 * i;
            uint tag = U32(data, record);
            // Held as long because two 32-bit values can add up past 32 bits; once the sum fits
            // the data, the casts to int lose nothing.
            long offset = U32(data, record + 8), length = U32(data, record + 12);
            if (offset + length > data.Length) return $"the table '{Tag(tag)}' lies beyond the end of the file";
            var range = new Range((int)offset, (int)(offset + length));
            switch (Tag(tag))
            {
                case "head": head = range; break;
                case "hhea": hhea = range; break;
                case "hmtx": hmtx = range; break;
                case "maxp": maxp = range; break;
                case "cmap": cmap = range; break;
                case "loca": loca = range; break;
                case "glyf": glyf = range; break;
                case "CFF ": cff = range; break;
            }
        }

        var headTable = data[head];
        // The 54 bytes also cover the 'loca' format read at byte 50 further down.
        if (headTable.Length < 54 || U32(headTable, 12) != HeadMagic) return "its 'head' table is missing or damaged";
        var maxpTable = data[maxp];
        if (maxpTable.Length < 6) return "its 'maxp' table is missing or damaged";
        int glyphs = U16(maxpTable, 4);
        if (glyphs == 0) return "it holds no glyphs";
        var hheaTable = data[hhea];
        if (hheaTable.Length < 36) return "its 'hhea' table is missing or damaged";
        int metrics = U16(hheaTable, 34);
        if (metrics == 0 || metrics > glyphs || data[hmtx].Length < 4L * metrics) return "its 'hmtx' table is missing or damaged";
        if (CmapProblem(data[cmap]) is { } cmapProblem) return cmapProblem;
        // CFF fonts keep their outlines in this one table, so 'loca' and 'glyf' are not asked for.
        if (version == OpenTypeCff) return data[cff].Length > 4 ? null : "its 'CFF ' table is missing or damaged";
        return OutlineProblem(data[loca], data[glyf].Length, glyphs, U16(headTable, 50));
    }

    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is missing or damaged";
        int count = U16(cmap, 2);
        if (count == 0 || 4L + 8L * count > cmap.Length) return "its 'cmap' table is cut off";
        for (int i = 0; i < count; i++)
        {
            long offset = U32(cmap, 4 + 8 * i + 4);
            // Eight bytes reach the end of the furthest length field read below, the 32-bit one at
            // byte 4.
            if (offset + 8 > cmap.Length) return "a character map lies beyond its 'cmap' table";
            int format = U16(cmap, (int)offset);
            // The format decides where the subtable's length sits and whether it has 16 or 32
            // bits.
            long length = format switch
            {
                8 or 10 or 12 or 13 => U32(cmap, (int)offset + 4),
                14 => U32(cmap, (int)offset + 2),
                _ => U16(cmap, (int)offset + 2),
            };
            if (offset + length > cmap.Length) return "a character map lies beyond its 'cmap' table";
        }
        return null;
    }

    /// <summary>
    /// Glyph i spans entries i and i + 1, hence one entry more than glyphs. Short entries hold half
    /// the offset: 0, 10, 10, 25 mean 0, 20, 20, 50, so the second of three glyphs is empty and
    /// 'glyf' needs at least 50 bytes.
    /// </summary>
    private static string? OutlineProblem(ReadOnlySpan<byte> loca, int glyfLength, int glyphs, int locaFormat)
    {
        if (locaFormat is not (0 or 1)) return "its 'head' table is damaged";
        int entry = locaFormat == 0 ? 2 : 4;
        if (loca.Length < (long)(glyphs + 1) * entry) return "its 'loca' table is missing or cut off";
        if (glyfLength == 0) return "its 'glyf' table is missing";
        long previous = 0;
        for (int i = 0; i <= glyphs; i++)
        {
            long at = locaFormat == 0 ? 2L * U16(loca, 2 * i) : U32(loca, 4 * i);
            if (at < previous || at > glyfLength) return "its glyph outlines are cut off or out of order";
            previous = at;
        }
        return null;
    }

    /// <summary>
    /// Takes the highest byte first, as stored in the file: 0x68686561 gives "hhea".
    /// </summary>
    private static string Tag(uint tag) => new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);

    /// <summary>
    /// Slicing throws when the position lies outside the data, so callers check lengths first.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
}

using System.Buffers.Binary;
using SkiaSharp;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// A TrueType or OpenType font opened through FreeType (inside SkiaSharp's native library), which
/// checks every outline it reads: a damaged glyph is refused, not followed into a crash. Gives each
/// glyph's outline and advance at a pixel size, with the scale and vertical placement text has
/// always been laid out with: the pixel size is the height from the font's ascender to its descender.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly SKTypeface _typeface;
    private readonly int _unitsPerEm;
    private readonly int _ascender;
    private readonly int _height;

    private FontFace(SKTypeface typeface, int unitsPerEm, int ascender, int height)
    {
        _typeface = typeface;
        _unitsPerEm = unitsPerEm;
        _ascender = ascender;
        _height = height;
    }

    /// <summary>
    /// Opens the font file at <paramref name="path"/>, whose bytes <paramref name="file"/>
    /// <see cref="FontFileCheck"/> found sound; null, with what is wrong, when FreeType cannot read
    /// it either. FreeType maps the file rather than keeping a copy of it.
    /// </summary>
    public static FontFace? Open(string path, byte[] file, out string? problem)
    {
        problem = null;
        var (ascender, descender) = VerticalMetrics(file);
        if (ascender - descender <= 0)
        {
            problem = "its ascender and descender give no line height";
            return null;
        }
        var typeface = SKTypeface.FromFile(path);
        if (typeface == null || typeface.UnitsPerEm <= 0)
        {
            typeface?.Dispose();
            problem = "FreeType cannot read it";
            return null;
        }
        return new FontFace(typeface, typeface.UnitsPerEm, ascender, ascender - descender);
    }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> at <paramref name="pixelSize"/>, in their order.
    /// Each outline is in pixels, y down, with the pen at (0, 0) on the baseline.
    /// </summary>
    public FaceGlyph[] Glyphs(ReadOnlySpan<int> codepoints, int pixelSize)
    {
        float scale = (float)pixelSize / _height;
        using var font = new SKFont(_typeface, scale * _unitsPerEm)
        {
            Hinting = SKFontHinting.None,
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            LinearMetrics = true,
        };
        var ids = new ushort[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++) ids[i] = font.GetGlyph(codepoints[i]);
        var advances = font.GetGlyphWidths(ids);
        var glyphs = new FaceGlyph[codepoints.Length];
        // Whole pixels, as the layout has always had them: the pen stays on the pixel grid.
        int baseline = (int)(_ascender * scale);
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i] == 0)
            {
                glyphs[i] = new FaceGlyph(codepoints[i], FaceGlyphKind.Missing, null, 0, baseline);
                continue;
            }
            // FreeType gives no outline for a glyph whose data it refuses.
            var outline = font.GetGlyphPath(ids[i]);
            var kind = outline == null ? FaceGlyphKind.Damaged : outline.IsEmpty ? FaceGlyphKind.Blank : FaceGlyphKind.Outline;
            if (kind != FaceGlyphKind.Outline)
            {
                outline?.Dispose();
                outline = null;
            }
            glyphs[i] = new FaceGlyph(codepoints[i], kind, outline, kind == FaceGlyphKind.Damaged ? 0 : (int)advances[i], baseline);
        }
        return glyphs;
    }

    /// <inheritdoc />
    public void Dispose() => _typeface.Dispose();

    // The horizontal header's ascender and descender, in font units (FontFileCheck has found the table).
    private static (int Ascender, int Descender) VerticalMetrics(ReadOnlySpan<byte> file)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (int i = 0; i < tables; i++)
        {
            var record = file[(12 + 16 * i)..];
            if (BinaryPrimitives.ReadUInt32BigEndian(record) != 0x68686561) continue; // "hhea"
            var hhea = file[(int)BinaryPrimitives.ReadUInt32BigEndian(record[8..])..];
            return (BinaryPrimitives.ReadInt16BigEndian(hhea[4..]), BinaryPrimitives.ReadInt16BigEndian(hhea[6..]));
        }
        return (0, 0);
    }
}

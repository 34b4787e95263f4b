using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// One block of 128 codepoints rasterised at one pixel size, in an atlas texture of its own; or
/// Raylib's built-in font. A block is made once and never rasterised again.
/// </summary>
internal sealed class GlyphBlock : IDisposable
{
    private readonly Glyph[] _glyphs = new Glyph[1 << GlyphFont.BlockShift];
    private readonly bool[] _present = new bool[1 << GlyphFont.BlockShift];
    private readonly Dictionary<int, Glyph>? _all;
    private Texture2D _texture;
    private readonly bool _owned;

    // Raylib's built-in font: every codepoint it has, in one table.
    private GlyphBlock(Font font)
    {
        _texture = font.Texture;
        PixelSize = font.BaseSize;
        _all = new Dictionary<int, Glyph>();
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo info;
            Rectangle rec;
            unsafe
            {
                info = font.Glyphs[i];
                rec = font.Recs[i];
            }
            bool missing = rec.Width <= 0 && info.AdvanceX == 0;
            // The built-in font gives no advances: the glyph's width stands for it.
            float advance = missing ? font.BaseSize * Glyph.MissingAdvanceRatio : info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            _all.TryAdd(info.Value, new Glyph(
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                info.OffsetX - pad, info.OffsetY - pad, advance, rec.Width > 0, missing));
        }
        GlyphCount = _all.Count;
    }

    // A block of a TrueType or OpenType font, its sheet now a texture.
    private GlyphBlock(Texture2D texture, GlyphSheet sheet)
    {
        _texture = texture;
        _owned = true;
        PixelSize = sheet.PixelSize;
        foreach (var (codepoint, glyph) in sheet.Glyphs)
        {
            int at = codepoint - sheet.FirstCodepoint;
            if (at < 0 || at >= _glyphs.Length || _present[at]) continue;
            _glyphs[at] = glyph;
            _present[at] = true;
            if (!glyph.Missing) GlyphCount++;
        }
    }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int PixelSize { get; }

    /// <summary>The atlas.</summary>
    public Texture2D Texture => _texture;

    /// <summary>How many drawable glyphs the block holds.</summary>
    public int GlyphCount { get; }

    /// <summary>
    /// Rasterises the codepoints of one block at <paramref name="pixelSize"/>; null when the font
    /// yields nothing for them. <paramref name="damaged"/> counts the glyphs FreeType refused (they
    /// are left out, as if the font lacked them).
    /// </summary>
    public static GlyphBlock? Rasterise(FontFace face, int block, int pixelSize, out int damaged)
    {
        var sheet = Draw(face, block, pixelSize);
        damaged = sheet?.Damaged ?? 0;
        return sheet == null ? null : Upload(sheet);
    }

    /// <summary>
    /// The glyphs of one block at <paramref name="pixelSize"/> drawn into a sheet, without the
    /// window (so on any thread); null when the font yields nothing for them.
    /// </summary>
    public static GlyphSheet? Draw(FontFace face, int block, int pixelSize)
    {
        int first = block << GlyphFont.BlockShift;
        Span<int> codepoints = stackalloc int[1 << GlyphFont.BlockShift];
        int count = 0;
        for (int cp = first; cp < first + codepoints.Length; cp++)
            if (IsWorthRasterising(cp)) codepoints[count++] = cp;
        return count == 0 ? null : GlyphSheet.Draw(face, first, codepoints[..count], pixelSize);
    }

    /// <summary>
    /// A sheet as a block, its picture now an atlas texture; null when the texture cannot be made.
    /// Text is drawn scaled from it, so it is filtered bilinearly without mipmaps: the sizes are
    /// picked so that no text is drawn at less than two thirds of them.
    /// </summary>
    public static unsafe GlyphBlock? Upload(GlyphSheet sheet)
    {
        Texture2D texture;
        fixed (byte* data = sheet.Pixels)
        {
            var image = new Image { Data = data, Width = sheet.Width, Height = sheet.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = RL.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) return null;
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new GlyphBlock(texture, sheet);
    }

    /// <summary>Raylib's built-in font as one block holding every codepoint it has.</summary>
    public static GlyphBlock BuiltIn() => new(RL.GetFontDefault());

    /// <summary>The glyph for a codepoint of this block, or false when the block does not list it.</summary>
    public bool TryFind(int codepoint, out Glyph glyph)
    {
        if (_all != null) return _all.TryGetValue(codepoint, out glyph);
        int at = codepoint & ((1 << GlyphFont.BlockShift) - 1);
        glyph = _glyphs[at];
        return _present[at];
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_owned && _texture.Id != 0) RL.UnloadTexture(_texture);
        _texture = default;
    }

    private static bool IsWorthRasterising(int cp)
    {
        if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0)) return false;
        if (cp >= 0xD800 && cp <= 0xDFFF) return false;
        if ((cp >= 0xFDD0 && cp <= 0xFDEF) || (cp & 0xFFFE) == 0xFFFE) return false;
        return true;
    }
}

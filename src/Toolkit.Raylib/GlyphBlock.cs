using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// One block of 128 codepoints rasterised at one pixel size, in an atlas texture of its own; or
/// Raylib's built-in font. A block is made once and never rasterised again.
/// </summary>
internal sealed unsafe class GlyphBlock : IDisposable
{
    private readonly Glyph[] _glyphs = new Glyph[1 << GlyphFont.BlockShift];
    private readonly bool[] _present = new bool[1 << GlyphFont.BlockShift];
    private readonly Dictionary<int, Glyph>? _all;
    private Font _font;
    private readonly bool _owned;

    private GlyphBlock(Font font, bool owned, int firstCodepoint, bool trueType)
    {
        _font = font;
        _owned = owned;
        PixelSize = font.BaseSize;
        if (!trueType) _all = new Dictionary<int, Glyph>();
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            // Raylib leaves codepoints the file lacks as empty glyphs with no advance.
            bool missing = rec.Width <= 0 && info.AdvanceX == 0;
            // The built-in font gives no advances (the glyph's width stands for it); a TTF's zero
            // advance is real, as for combining marks drawn over the letter before them.
            float advance = missing ? font.BaseSize * Glyph.MissingAdvanceRatio
                : info.AdvanceX != 0 || trueType ? info.AdvanceX : rec.Width;
            var glyph = new Glyph(
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                info.OffsetX - pad, info.OffsetY - pad, advance, rec.Width > 0, missing);
            if (_all != null) _all.TryAdd(info.Value, glyph);
            else if (info.Value - firstCodepoint is int at && at >= 0 && at < _glyphs.Length && !_present[at])
            {
                _glyphs[at] = glyph;
                _present[at] = true;
                if (!missing) GlyphCount++;
            }
        }
        if (_all != null) GlyphCount = _all.Count;
    }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int PixelSize { get; }

    /// <summary>The atlas.</summary>
    public Texture2D Texture => _font.Texture;

    /// <summary>How many drawable glyphs the block holds.</summary>
    public int GlyphCount { get; }

    /// <summary>
    /// Rasterises the codepoints of one block at <paramref name="pixelSize"/>; null when the file
    /// yields nothing for them. Text is drawn scaled from it, so it is filtered bilinearly without
    /// mipmaps: the sizes are picked so that no text is drawn at less than two thirds of them.
    /// </summary>
    public static GlyphBlock? Rasterise(byte[] file, string fileType, int block, int pixelSize)
    {
        int first = block << GlyphFont.BlockShift;
        Span<int> codepoints = stackalloc int[1 << GlyphFont.BlockShift];
        int count = 0;
        for (int cp = first; cp < first + codepoints.Length; cp++)
            if (IsWorthRasterising(cp)) codepoints[count++] = cp;
        if (count == 0) return null;
        Font font;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(fileType + "\0"))
        {
            font = RL.LoadFontFromMemory((sbyte*)type, data, file.Length, pixelSize, cps, count);
        }
        if (font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id || font.GlyphCount == 0) return null;
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new GlyphBlock(font, owned: true, first, trueType: true);
    }

    /// <summary>Raylib's built-in font as one block holding every codepoint it has.</summary>
    public static GlyphBlock BuiltIn() => new(RL.GetFontDefault(), owned: false, 0, trueType: false);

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
        if (_owned && _font.Texture.Id != 0) RL.UnloadFont(_font);
        _font = default;
    }

    private static bool IsWorthRasterising(int cp)
    {
        if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0)) return false;
        if (cp >= 0xD800 && cp <= 0xDFFF) return false;
        if ((cp >= 0xFDD0 && cp <= 0xFDEF) || (cp & 0xFFFE) == 0xFFFE) return false;
        return true;
    }
}

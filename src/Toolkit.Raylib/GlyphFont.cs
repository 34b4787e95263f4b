using System.Globalization;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// The font the renderer draws with: a TTF rasterised by Raylib into one atlas, grown on demand.
/// Codepoints are requested in aligned blocks of 128; when text needs a block not yet requested, the
/// font is rasterised again with it, so every character the file has is drawn.
/// </summary>
internal sealed unsafe class GlyphFont : IDisposable
{
    private const int BlockShift = 7;
    private const int BlockCount = 0x110000 >> BlockShift;

    // ASCII, Latin-1, Latin Extended-A (Turkish Ş ş Ğ ğ İ ı) and -B, IPA, combining marks (the dot of
    // a decomposed İ), Greek, Cyrillic, general punctuation and currency signs (€, ₺).
    private static readonly int[] InitialBlocks = [0x00, 0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09, 0x40, 0x41];

    private readonly bool[] _requested = new bool[BlockCount];
    private readonly byte[]? _fileData;
    private readonly string _fileType = ".ttf";
    private readonly int _pixelSize;
    private readonly Dictionary<int, int> _index = new();
    private Glyph[] _glyphs = [];
    private Font _font;
    private bool _ownsFont;

    /// <summary>Loads the font file at <paramref name="path"/>, or takes Raylib's built-in font when null or unreadable.</summary>
    public GlyphFont(string? path, int pixelSize, Action<string>? logError)
    {
        _pixelSize = pixelSize;
        if (path != null)
        {
            try
            {
                _fileData = File.ReadAllBytes(path);
                _fileType = Path.GetExtension(path).ToLowerInvariant();
            }
            catch (IOException e)
            {
                logError?.Invoke($"The font '{path}' could not be read ({e.Message}); text is drawn with the built-in font.");
            }
            catch (UnauthorizedAccessException e)
            {
                logError?.Invoke($"The font '{path}' could not be read ({e.Message}); text is drawn with the built-in font.");
            }
        }
        if (_fileData != null && FontFileCheck.Problem(_fileData) is { } damage)
        {
            logError?.Invoke($"The font '{path}' cannot be used ({damage}); text is drawn with the built-in font.");
            _fileData = null;
        }
        if (_fileData != null)
        {
            foreach (var block in InitialBlocks) _requested[block] = true;
            if (!TryRasterise())
            {
                logError?.Invoke($"The font '{path}' could not be loaded; text is drawn with the built-in font.");
                _fileData = null;
            }
        }
        if (_fileData == null) UseBuiltIn();
        FilePath = _fileData == null ? null : path;
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FilePath { get; }

    /// <summary>Whether a TTF is in use (false: Raylib's built-in font).</summary>
    public bool IsTrueType => _fileData != null;

    /// <summary>The atlas texture.</summary>
    public Texture2D Texture => _font.Texture;

    /// <summary>The pixel size glyphs are rasterised at.</summary>
    public int BaseSize => _font.BaseSize;

    /// <summary>How many glyphs the atlas holds.</summary>
    public int GlyphCount => _glyphs.Length;

    /// <summary>How many times the font has been rasterised (the first load counts).</summary>
    public int Rasterisations { get; private set; }

    /// <summary>Extra space after each glyph, as a share of the font size.</summary>
    public float SpacingRatio => IsTrueType ? 0f : 0.1f;

    /// <summary>
    /// Makes sure every block of codepoints used by <paramref name="text"/> has been requested, and
    /// rasterises the font again at once when one was not (after <paramref name="beforeReload"/>, which
    /// lets the caller flush drawing that still uses the old atlas). Returns whether it reloaded.
    /// </summary>
    public bool Ensure(ReadOnlySpan<char> text, Action beforeReload)
    {
        if (!IsTrueType) return false;
        bool missing = false;
        for (int i = 0; i < text.Length;)
        {
            // Below U+0800 the initial blocks already hold everything; skip the decoding.
            char c = text[i];
            if (c < 0x0800 && _requested[c >> BlockShift]) { i++; continue; }
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            int block = rune.Value >> BlockShift;
            if (!_requested[block])
            {
                _requested[block] = true;
                missing = true;
            }
        }
        if (!missing) return false;
        beforeReload();
        // When rasterising fails the old atlas stays; the blocks stay marked so it is not retried every frame.
        return TryRasterise();
    }

    /// <summary>Whether the font has a drawable glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => _index.TryGetValue(codepoint, out int i) && !_glyphs[i].Missing;

    /// <summary>The glyph for a codepoint; <see cref="Glyph.Missing"/> when the font has none.</summary>
    public Glyph Find(int codepoint) =>
        _index.TryGetValue(codepoint, out int i) ? _glyphs[i] : Glyph.Absent(_font.BaseSize);

    /// <summary>Whether a codepoint takes no room and shows nothing (controls, format characters).</summary>
    public static bool IsInvisible(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        return category is UnicodeCategory.Control or UnicodeCategory.Format;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_ownsFont) RL.UnloadFont(_font);
        _ownsFont = false;
        _font = default;
    }

    private bool TryRasterise()
    {
        var codepoints = new List<int>(1024);
        for (int block = 0; block < BlockCount; block++)
        {
            if (!_requested[block]) continue;
            for (int cp = block << BlockShift, end = cp + (1 << BlockShift); cp < end; cp++)
                if (IsWorthRasterising(cp)) codepoints.Add(cp);
        }
        var array = codepoints.ToArray();
        Font font;
        fixed (byte* data = _fileData)
        fixed (int* cps = array)
        fixed (byte* type = Encoding.ASCII.GetBytes(_fileType + "\0"))
        {
            font = RL.LoadFontFromMemory((sbyte*)type, data, _fileData!.Length, _pixelSize, cps, array.Length);
        }
        var builtIn = RL.GetFontDefault();
        if (font.Texture.Id == 0 || font.Texture.Id == builtIn.Texture.Id || font.GlyphCount == 0) return false;
        // Mipmaps with trilinear filtering keep small text smooth; the large base size keeps big text sharp.
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        if (_ownsFont) RL.UnloadFont(_font);
        _font = font;
        _ownsFont = true;
        Index();
        Rasterisations++;
        return true;
    }

    private void UseBuiltIn()
    {
        _font = RL.GetFontDefault();
        _ownsFont = false;
        Index();
    }

    private void Index()
    {
        _index.Clear();
        _glyphs = new Glyph[_font.GlyphCount];
        float pad = _font.GlyphPadding;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var info = _font.Glyphs[i];
            var rec = _font.Recs[i];
            // Raylib leaves codepoints the file lacks as empty glyphs with no advance.
            bool missing = rec.Width <= 0 && info.AdvanceX == 0;
            // The built-in font gives no advances (the glyph's width stands for it); a TTF's zero
            // advance is real, as for combining marks drawn over the letter before them.
            float advance = missing ? _font.BaseSize * Glyph.MissingAdvanceRatio
                : info.AdvanceX != 0 || IsTrueType ? info.AdvanceX : rec.Width;
            _glyphs[i] = new Glyph(
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                info.OffsetX - pad, info.OffsetY - pad,
                advance,
                rec.Width > 0, missing);
            _index.TryAdd(info.Value, i);
        }
    }

    private static bool IsWorthRasterising(int cp)
    {
        if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0)) return false;
        if (cp >= 0xD800 && cp <= 0xDFFF) return false;
        if ((cp >= 0xFDD0 && cp <= 0xFDEF) || (cp & 0xFFFE) == 0xFFFE) return false;
        return true;
    }
}

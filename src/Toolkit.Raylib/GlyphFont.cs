using System.Globalization;
using System.Text;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// The font the renderer draws with: a TTF or OTF read through FreeType and rasterised on demand,
/// one block of 128 codepoints at a time, at the pixel sizes text is shown at (see
/// <see cref="GlyphSheet"/>). Text is measured with the glyphs of one size, so
/// layout does not depend on the window's scale, and drawn from glyphs rasterised at its size on
/// screen in device pixels (whole pixels; past 64, steps of 4), so a HiDPI or scaled window shows
/// crisp text, never a scaled bitmap. A new block or size is rasterised once, into an atlas of its own: nothing already
/// rasterised is ever done again, so a new script costs a block (a few milliseconds), not the font.
/// </summary>
internal sealed class GlyphFont : IDisposable
{
    /// <summary>Codepoints come in blocks of 1 &lt;&lt; BlockShift.</summary>
    public const int BlockShift = 7;
    private const int BlockCount = 0x110000 >> BlockShift;

    // Text is rasterised at its device size, in whole pixels up to 64 and in steps of 4 beyond (at
    // most a 3 % stretch there): text that a tween scales passes through a bounded number of sizes.
    private const int SmallestSize = 6, ExactUpTo = 64, LargeStep = 4, LargestSize = 400;
    private const int SizeKeys = 1024;

    private FontFace? _face;
    private readonly int _metricsSize;
    private readonly GlyphBlock?[] _metrics = new GlyphBlock?[BlockCount];
    private readonly bool[] _metricsTried = new bool[BlockCount];
    private readonly Dictionary<int, GlyphBlock?> _drawing = new();
    private readonly Dictionary<int, GlyphSheet> _predrawn = new();
    private readonly GlyphBlock? _builtIn;

    /// <summary>The pixel size text is measured at on a screen of scale 1 (then rounded up to a rasterised size).</summary>
    public const int DefaultMetricsPixelSize = 40;

    /// <summary>
    /// Takes the font file at <paramref name="path"/> (measured at about <paramref name="metricsPixelSize"/>
    /// pixels), or Raylib's built-in font when null, unreadable or damaged; each of those is one line to <paramref name="logError"/>.
    /// <paramref name="prepared"/>, loaded beforehand on a worker, stands in for the loading when it is of the same file and size;
    /// this font owns it from then on.
    /// </summary>
    public GlyphFont(string? path, int metricsPixelSize, Action<string>? logError, PreparedFont? prepared = null)
    {
        _metricsSize = DrawingSize(metricsPixelSize);
        if (prepared != null && (prepared.Path != path || prepared.PixelSize != _metricsSize))
        {
            prepared.Dispose();
            prepared = null;
        }
        if (path != null)
        {
            using var font = prepared ?? PreparedFont.Prepare(path, _metricsSize);
            if (font.Error != null) logError?.Invoke(font.Error);
            _face = font.TakeFace();
            var ascii = font.Ascii == null ? null : GlyphBlock.Upload(font.Ascii);
            if (_face != null && ascii == null)
            {
                logError?.Invoke($"The font '{path}' could not be loaded; text is drawn with the built-in font.");
                Drop();
            }
            else if (ascii != null)
            {
                _metrics[0] = ascii;
                _metricsTried[0] = true;
                Rasterisations++;
                GlyphCount += ascii.GlyphCount;
                // Drawn beforehand at the sizes a first screen draws text at, uploaded when first drawn with.
                foreach (var (size, sheet) in font.AsciiAt) _predrawn[size] = sheet;
            }
        }
        if (_face == null)
        {
            _builtIn = GlyphBlock.BuiltIn();
            _metricsSize = _builtIn.PixelSize;
        }
        FilePath = _face == null ? null : path;
    }

    /// <summary>The size glyphs are measured at for a wish of <paramref name="pixelSize"/>: the rasterised size nearest it.</summary>
    public static int MetricsSizeFor(int pixelSize) => DrawingSize(pixelSize);

    /// <summary>The size glyphs are rasterised at to draw text of <paramref name="pixelSize"/> pixels.</summary>
    public static int DrawingSizeFor(float pixelSize) => DrawingSize(pixelSize);

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FilePath { get; }

    /// <summary>Whether a TTF is in use (false: Raylib's built-in font).</summary>
    public bool IsTrueType => _face != null;

    /// <summary>The pixel size glyphs are measured at.</summary>
    public int BaseSize => _metricsSize;

    /// <summary>How many glyphs are rasterised, over every block and size.</summary>
    public int GlyphCount { get; private set; }

    /// <summary>How many blocks have been rasterised (at one size each); each is done once.</summary>
    public int Rasterisations { get; private set; }

    /// <summary>Extra space after each glyph, as a share of the font size.</summary>
    public float SpacingRatio => IsTrueType ? 0f : 0.1f;

    /// <summary>The glyph a codepoint is measured with; <see cref="Glyph.Missing"/> when the font has none.</summary>
    public Glyph Find(int codepoint)
    {
        var block = _builtIn ?? MetricsBlock(codepoint >> BlockShift);
        return block != null && block.TryFind(codepoint, out var glyph) ? glyph : Glyph.Absent(_metricsSize);
    }

    /// <summary>
    /// The glyph a codepoint is drawn with at <paramref name="pixelSize"/> pixels, and the block whose
    /// atlas holds it; false when there is nothing to draw from (a missing glyph).
    /// </summary>
    public bool FindForDrawing(int codepoint, float pixelSize, out GlyphBlock block, out Glyph glyph)
    {
        glyph = default;
        block = _builtIn!;
        if (_builtIn != null) return _builtIn.TryFind(codepoint, out glyph);
        int size = DrawingSize(pixelSize);
        int key = (codepoint >> BlockShift) * SizeKeys + size;
        if (!_drawing.TryGetValue(key, out var found))
        {
            found = size == _metricsSize ? MetricsBlock(codepoint >> BlockShift) : Rasterise(codepoint >> BlockShift, size);
            _drawing[key] = found;
        }
        if (found == null) return false;
        block = found;
        return found.TryFind(codepoint, out glyph);
    }

    /// <summary>Whether the font has a drawable glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => !Find(codepoint).Missing;

    /// <summary>Whether a codepoint takes no room and shows nothing (controls, format characters).</summary>
    public static bool IsInvisible(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        return category is UnicodeCategory.Control or UnicodeCategory.Format;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Drop();
        _builtIn?.Dispose();
    }

    private static int DrawingSize(float pixelSize)
    {
        if (!(pixelSize > SmallestSize)) return SmallestSize;
        if (pixelSize <= ExactUpTo) return (int)MathF.Round(pixelSize);
        return Math.Min(LargestSize, (int)MathF.Round(pixelSize / LargeStep) * LargeStep);
    }

    private GlyphBlock? MetricsBlock(int block)
    {
        if (_metricsTried[block]) return _metrics[block];
        _metricsTried[block] = true;
        // A block that yields nothing stays empty: it is not tried again every frame.
        return _metrics[block] = Rasterise(block, _metricsSize);
    }

    private GlyphBlock? Rasterise(int block, int size)
    {
        if (_face == null) return null;
        var made = block == 0 && _predrawn.Remove(size, out var sheet) ? GlyphBlock.Upload(sheet) : GlyphBlock.Rasterise(_face, block, size, out _);
        if (made == null) return null;
        Rasterisations++;
        GlyphCount += made.GlyphCount;
        return made;
    }

    // Lets go of the font and of every block rasterised from it.
    private void Drop()
    {
        foreach (var block in _drawing.Values) block?.Dispose();
        foreach (var block in _metrics) block?.Dispose();
        _drawing.Clear();
        _predrawn.Clear();
        Array.Clear(_metrics);
        _face?.Dispose();
        _face = null;
        GlyphCount = 0;
        Rasterisations = 0;
    }
}

using Raylib_cs;
using SkiaSharp;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// The glyphs of one block drawn into one picture, ready to become an atlas texture: each outline
/// filled with anti-aliasing (Skia) into a cell of its own, with a clear border so that bilinear
/// filtering never picks up a neighbour. Made without the window, so on any thread.
/// </summary>
internal sealed class GlyphSheet
{
    // Clear pixels around each glyph in the atlas, on every side.
    private const int Padding = 4;

    // How far a glyph may reach from its pen position, in pixel sizes: no sound glyph comes near,
    // and a wild outline stays a bounded picture.
    private const int Reach = 4;

    // The most glyph pixels one sheet may hold, about a 4096 × 4096 texture: a sound block of 128
    // glyphs at the largest size needs a fraction of it, and wild outlines cannot make it grow beyond.
    private const long Budget = 4096L * 4096;

    private GlyphSheet(int firstCodepoint, int pixelSize, int width, int height, byte[] pixels, List<(int, Glyph)> glyphs, int damaged)
    {
        FirstCodepoint = firstCodepoint;
        PixelSize = pixelSize;
        Width = width;
        Height = height;
        Pixels = pixels;
        Glyphs = glyphs;
        Damaged = damaged;
    }

    /// <summary>The block's first codepoint.</summary>
    public int FirstCodepoint { get; }

    /// <summary>The pixel size the glyphs were drawn at.</summary>
    public int PixelSize { get; }

    /// <summary>The picture's width in pixels.</summary>
    public int Width { get; }

    /// <summary>The picture's height in pixels.</summary>
    public int Height { get; }

    /// <summary>Gray and alpha, two bytes a pixel, row by row: white, with the coverage as alpha (as Raylib's own font atlases).</summary>
    public byte[] Pixels { get; }

    /// <summary>Every codepoint of the block with its glyph, padding included in each source rectangle.</summary>
    public IReadOnlyList<(int Codepoint, Glyph Glyph)> Glyphs { get; }

    /// <summary>How many glyphs FreeType refused; they are left out, as if the font lacked them.</summary>
    public int Damaged { get; }

    /// <summary>
    /// Draws the glyphs of <paramref name="codepoints"/>, of the block starting at
    /// <paramref name="firstCodepoint"/>, at <paramref name="pixelSize"/>; null when the font has
    /// nothing for any of them.
    /// </summary>
    public static GlyphSheet? Draw(FontFace face, int firstCodepoint, ReadOnlySpan<int> codepoints, int pixelSize)
    {
        var glyphs = face.Glyphs(codepoints, pixelSize);
        try
        {
            if (!glyphs.Any(g => g.Kind is FaceGlyphKind.Outline or FaceGlyphKind.Blank)) return null;
            return Draw(firstCodepoint, glyphs, pixelSize);
        }
        finally
        {
            foreach (var glyph in glyphs) glyph.Outline?.Dispose();
            // A block is drawn once: Skia's cache of its outlines would only hold memory.
            SKGraphics.PurgeFontCache();
        }
    }

    private static GlyphSheet Draw(int firstCodepoint, FaceGlyph[] glyphs, int pixelSize)
    {
        int limit = Reach * pixelSize;
        var boxes = new SKRectI[glyphs.Length];
        var overBudget = new bool[glyphs.Length];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < glyphs.Length; i++)
        {
            if (glyphs[i].Outline is not { } outline) continue;
            var bounds = outline.Bounds;
            var box = new SKRectI(
                Math.Clamp((int)MathF.Floor(bounds.Left), -limit, limit), Math.Clamp((int)MathF.Floor(bounds.Top), -limit, limit),
                Math.Clamp((int)MathF.Ceiling(bounds.Right), -limit, limit), Math.Clamp((int)MathF.Ceiling(bounds.Bottom), -limit, limit));
            if (box.Width <= 0 || box.Height <= 0) continue;
            long cell = (long)(box.Width + 2 * Padding) * (box.Height + 2 * Padding);
            if (area + cell > Budget)
            {
                overBudget[i] = true;
                continue;
            }
            boxes[i] = box;
            area += cell;
            widest = Math.Max(widest, box.Width + 2 * Padding);
        }

        // Rows of cells, tallest first, in a texture about as wide as it is tall.
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area) * 1.1));
        var order = Enumerable.Range(0, glyphs.Length).Where(i => boxes[i].Width > 0).OrderByDescending(i => boxes[i].Height).ToArray();
        var cells = new SKPointI[glyphs.Length];
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            int cellWidth = boxes[i].Width + 2 * Padding, cellHeight = boxes[i].Height + 2 * Padding;
            if (x + cellWidth > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            cells[i] = new SKPointI(x, y);
            x += cellWidth;
            rowHeight = Math.Max(rowHeight, cellHeight);
        }
        int height = Math.Max(1, y + rowHeight);

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
        {
            foreach (int i in order)
            {
                var box = boxes[i];
                int left = cells[i].X + Padding, top = cells[i].Y + Padding;
                canvas.Save();
                canvas.ClipRect(new SKRect(left, top, left + box.Width, top + box.Height));
                canvas.Translate(left - box.Left, top - box.Top);
                canvas.DrawPath(glyphs[i].Outline!, paint);
                canvas.Restore();
            }
        }

        var pixels = GrayAlpha(bitmap);
        var entries = new List<(int, Glyph)>(glyphs.Length);
        int damaged = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var glyph = glyphs[i];
            var box = boxes[i];
            // A glyph that would not fit the budget is as good as damaged: only wild outlines get there.
            bool damage = glyph.Kind == FaceGlyphKind.Damaged || overBudget[i];
            if (damage) damaged++;
            entries.Add((glyph.Codepoint, glyph.Kind switch
            {
                FaceGlyphKind.Missing => Glyph.Absent(pixelSize),
                _ when damage => Glyph.Absent(pixelSize),
                _ when box.Width <= 0 => new Glyph(default, 0, 0, glyph.Advance, false, false),
                _ => new Glyph(new Rectangle(cells[i].X, cells[i].Y, box.Width + 2 * Padding, box.Height + 2 * Padding),
                    box.Left - Padding, glyph.Baseline + box.Top - Padding, glyph.Advance, true, false),
            }));
        }
        return new GlyphSheet(firstCodepoint, pixelSize, width, height, pixels, entries, damaged);
    }

    private static byte[] GrayAlpha(SKBitmap bitmap)
    {
        int width = bitmap.Width, height = bitmap.Height, stride = bitmap.RowBytes;
        var coverage = bitmap.GetPixelSpan();
        var pixels = new byte[width * height * 2];
        for (int row = 0; row < height; row++)
        {
            var source = coverage.Slice(row * stride, width);
            int at = row * width * 2;
            for (int column = 0; column < width; column++)
            {
                pixels[at + 2 * column] = 255;
                pixels[at + 2 * column + 1] = source[column];
            }
        }
        return pixels;
    }
}

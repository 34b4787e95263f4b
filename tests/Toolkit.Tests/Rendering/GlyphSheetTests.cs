/*
 * Checks the glyph sheets rasterised from whichever TrueType font the machine offers, and the
 * sheets a font search prepares in advance. Open finds and loads the font, and GlyphBlock.Draw
 * turns a block of characters into one sheet at a given pixel size. The tests look at cell layout
 * and size limits, then use freshly drawn sheets as the reference for the prepared ones.
 */
using Tallora.Toolkit.Raylib;

namespace Tallora.Toolkit.Tests.Rendering;

/// <summary>Glyph sheets drawn from a real font, without a window.</summary>
public sealed class GlyphSheetTests
{
    private static FontFace Open()
    {
        var path = FontLocator.Find(null, true, out _);
        // A machine without a font fails these tests rather than skipping them. The caller owns
        // the returned face and disposes of it.
        Assert.True(path != null, "No TrueType font on this machine (.ci/run installs fonts-dejavu-core).");
        var face = FontFace.Open(path!, File.ReadAllBytes(path!), out var problem);
        Assert.True(face != null, problem);
        return face!;
    }

    [Fact]
    public void The_ASCII_block_at_the_largest_size_is_drawn_whole_with_every_letter_in_a_cell_of_its_own()
    {
        using var face = Open();

        var sheet = GlyphBlock.Draw(face, 0, 200)!;

        Assert.Equal(0, sheet.Damaged);
        var letters = sheet.Glyphs.Where(g => g.Codepoint is >= 'A' and <= 'Z').Select(g => g.Glyph).ToList();
        Assert.Equal(26, letters.Count);
        Assert.All(letters, g => Assert.True(g.HasImage && !g.Missing && g.Advance > 0));
        // No two cells overlap, and every cell lies inside the sheet.
        var cells = sheet.Glyphs.Where(g => g.Glyph.HasImage).Select(g => g.Glyph.Source).ToList();
        Assert.All(cells, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.Width <= sheet.Width && c.Y + c.Height <= sheet.Height));
        // Compares each pair of cells once. The comparisons are strict, so cells that merely share
        // an edge pass.
        for (int a = 0; a < cells.Count; a++)
            for (int b = a + 1; b < cells.Count; b++)
                Assert.False(cells[a].X < cells[b].X + cells[b].Width && cells[b].X < cells[a].X + cells[a].Width
                    && cells[a].Y < cells[b].Y + cells[b].Height && cells[b].Y < cells[a].Y + cells[a].Height, $"cells {a} and {b} overlap");
        // The space advances and draws nothing.
        var space = sheet.Glyphs.Single(g => g.Codepoint == ' ').Glyph;
        Assert.True(space.Advance > 0 && !space.HasImage && !space.Missing);
    }

    [Fact]
    public void Outlines_too_large_for_one_sheet_are_left_out_as_damaged_and_the_sheet_stays_bounded()
    {
        using var face = Open();

        // At 1500 pixels the ASCII block needs several times what one sheet may hold.
        var sheet = GlyphBlock.Draw(face, 0, 1500)!;

        Assert.True(sheet.Damaged > 0);
        // The cast to long keeps the product from overflowing int. The bound is 25,165,824 pixels,
        // one and a half times a 4096 by 4096 sheet.
        Assert.True((long)sheet.Width * sheet.Height <= 4096L * 4096 * 3 / 2, $"{sheet.Width} × {sheet.Height}");
        // Running out of room must cost only some of the glyphs, not empty the sheet.
        Assert.Contains(sheet.Glyphs, g => g.Glyph.HasImage);
    }

    [Fact]
    public void A_font_found_for_a_theme_has_its_ASCII_glyphs_drawn_at_each_of_its_text_sizes_as_a_frame_would_draw_them()
    {
        // 20.4 rounds to 20 as text of that size is drawn, and 16 comes twice: each size is drawn once.
        var found = FontLocator.Search(null, [16, 20.4f, 28, 16]);
        using var prepared = found.Prepared!;
        Assert.Null(prepared.Error);

        // The keys are sorted before comparing, as a dictionary promises no order.
        Assert.Equal([16, 20, 28], prepared.AsciiAt.Keys.Order());
        // The comparison needs this to be the same font the search found; both are asked with null
        // for the font, and another face would give other pixels.
        using var face = Open();
        foreach (var (size, sheet) in prepared.AsciiAt)
        {
            var drawn = GlyphBlock.Draw(face, 0, size)!;
            Assert.Equal(size, sheet.PixelSize);
            Assert.Equal((drawn.Width, drawn.Height), (sheet.Width, sheet.Height));
            Assert.Equal(drawn.Pixels, sheet.Pixels);
            Assert.Equal(drawn.Glyphs, sheet.Glyphs);
        }
    }

    [Fact]
    public void A_font_found_without_text_sizes_draws_its_ASCII_glyphs_at_the_measuring_size_only()
    {
        using var prepared = FontLocator.Search(null).Prepared!;

        Assert.NotNull(prepared.Ascii);
        Assert.Empty(prepared.AsciiAt);
    }
}

using System.Numerics;
using System.Text;
using Raylib_cs;
using Color = Tallora.Toolkit.Geometry.Color;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>The height of a line as a share of the font size; the glyphs sit centred in it.</summary>
    public const float LineHeightRatio = 1.2f;

    private readonly GlyphFont _font;

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.Length == 0 || fontSize <= 0) return 0;
        float scale = fontSize / _font.BaseSize;
        float spacing = fontSize * _font.SpacingRatio;
        float width = 0;
        int count = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            if (GlyphFont.IsInvisible(rune)) continue;
            width += _font.Find(rune.Value).Advance * scale + spacing;
            count++;
        }
        return count > 0 ? width - spacing : 0;
    }

    /// <inheritdoc />
    public float LineHeight(float fontSize) => fontSize * LineHeightRatio;

    /// <inheritdoc />
    public void DrawText(string text, int start, int length, Vector2 position, float fontSize, Color color)
    {
        if (length <= 0 || color.A == 0 || fontSize <= 0) return;
        var span = text.AsSpan(start, length);
        float scale = fontSize / _font.BaseSize;
        float spacing = fontSize * _font.SpacingRatio;
        // Glyphs come from the rasterised size nearest above the text's size on screen.
        float pixelSize = fontSize * _pixelsPerUnit;
        float x = position.X;
        float top = position.Y + fontSize * (LineHeightRatio - 1f) / 2f;
        var tint = new Raylib_cs.Color(color.R, color.G, color.B, color.A);
        Push();
        for (int i = 0; i < span.Length;)
        {
            Rune.DecodeFromUtf16(span[i..], out var rune, out int used);
            i += used;
            if (GlyphFont.IsInvisible(rune)) continue;
            var measured = _font.Find(rune.Value);
            if (measured.Missing && !Rune.IsWhiteSpace(rune))
            {
                DrawMissingBox(x, top, fontSize, tint);
            }
            else if (measured.HasImage && _font.FindForDrawing(rune.Value, pixelSize, out var block, out var glyph) && glyph.HasImage)
            {
                float drawScale = fontSize / block.PixelSize;
                var dest = new Rectangle(x + glyph.OffsetX * drawScale, top + glyph.OffsetY * drawScale,
                    glyph.Source.Width * drawScale, glyph.Source.Height * drawScale);
                RL.DrawTexturePro(block.Texture, glyph.Source, dest, Vector2.Zero, 0f, tint);
            }
            x += measured.Advance * scale + spacing;
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Whether the font can draw <paramref name="codepoint"/> (its glyph is loaded on demand first);
    /// false means it is drawn as a missing-glyph box.
    /// </summary>
    public bool HasGlyph(int codepoint)
    {
        if (!Rune.IsValid(codepoint)) return false;
        return _font.Has(codepoint);
    }

    // A hollow box where the font has no glyph, so the gap is visible and measurable.
    private void DrawMissingBox(float x, float top, float fontSize, Raylib_cs.Color tint)
    {
        float w = fontSize * (Glyph.MissingAdvanceRatio - 0.15f), h = fontSize * 0.75f;
        var box = new Rectangle(x + fontSize * 0.075f, top + fontSize * 0.1f, w, h);
        RL.DrawRectangleLinesEx(box, Hairline(fontSize * 0.07f), tint);
    }
}

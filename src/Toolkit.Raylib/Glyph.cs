using Raylib_cs;

namespace Tallora.Toolkit.Raylib;

/// <summary>One glyph of the atlas, in the atlas's pixel units (at the font's base size).</summary>
/// <param name="Source">The glyph's rectangle in the atlas, padding included.</param>
/// <param name="OffsetX">Where the source rectangle's left edge sits, from the pen position.</param>
/// <param name="OffsetY">Where the source rectangle's top edge sits, from the top of the line.</param>
/// <param name="Advance">How far the pen moves after the glyph.</param>
/// <param name="HasImage">Whether there is anything to draw (a space has not).</param>
/// <param name="Missing">Whether the font has no glyph for the codepoint.</param>
internal readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Advance, bool HasImage, bool Missing)
{
    /// <summary>The share of the font size a missing-glyph box advances by.</summary>
    public const float MissingAdvanceRatio = 0.6f;

    /// <summary>A glyph for a codepoint the atlas does not list.</summary>
    public static Glyph Absent(int baseSize) => new(default, 0, 0, baseSize * MissingAdvanceRatio, false, true);
}

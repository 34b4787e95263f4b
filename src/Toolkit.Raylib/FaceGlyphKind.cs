namespace Tallora.Toolkit.Raylib;

/// <summary>What a font gives for one codepoint.</summary>
internal enum FaceGlyphKind
{
    /// <summary>The font has no glyph for it.</summary>
    Missing,

    /// <summary>A glyph FreeType refused to read: its data is damaged.</summary>
    Damaged,

    /// <summary>A glyph with an advance and nothing to draw, such as a space.</summary>
    Blank,

    /// <summary>A glyph with an outline.</summary>
    Outline,
}

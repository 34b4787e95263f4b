using SkiaSharp;

namespace Tallora.Toolkit.Raylib;

/// <summary>One codepoint's glyph at one pixel size, as <see cref="FontFace.Glyphs"/> gives it.</summary>
/// <param name="Codepoint">The codepoint.</param>
/// <param name="Kind">What the font has for it.</param>
/// <param name="Outline">The outline in pixels (y down, pen on the baseline at the origin), for <see cref="FaceGlyphKind.Outline"/> only.</param>
/// <param name="Advance">How far the pen moves after the glyph, in whole pixels.</param>
/// <param name="Baseline">The baseline's distance from the top of the line, in whole pixels.</param>
internal sealed record FaceGlyph(int Codepoint, FaceGlyphKind Kind, SKPath? Outline, int Advance, int Baseline);

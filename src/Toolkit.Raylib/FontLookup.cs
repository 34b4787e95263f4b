namespace Tallora.Toolkit.Raylib;

/// <summary>The font file found for drawing, or null, and what was wrong with a configured one.</summary>
/// <param name="Path">The TTF or OTF file to use; null for Raylib's built-in font.</param>
/// <param name="Problem">Why the configured font could not be used, or null.</param>
public sealed record FontLookup(string? Path, string? Problem)
{
    /// <summary>The font at <see cref="Path"/> loaded as far as it can be without the window; the renderer that takes it disposes of it.</summary>
    internal PreparedFont? Prepared { get; init; }
}

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// A font file read, checked and opened, with its ASCII block drawn at the size text is measured
/// at (and at the sizes a first screen draws text at, when asked): all of a font's loading that needs
/// no window, so it can run on a worker while the window opens. A file that is no use gives the one
/// line to log instead.
/// </summary>
internal sealed class PreparedFont : IDisposable
{
    private PreparedFont(string path, int pixelSize, FontFace? face, GlyphSheet? ascii, string? error)
    {
        Path = path;
        PixelSize = pixelSize;
        Face = face;
        Ascii = ascii;
        Error = error;
    }

    /// <summary>The font file.</summary>
    public string Path { get; }

    /// <summary>The pixel size the ASCII block is drawn at.</summary>
    public int PixelSize { get; }

    /// <summary>The opened font; null when the file is no use.</summary>
    public FontFace? Face { get; private set; }

    /// <summary>The ASCII block at <see cref="PixelSize"/>; null when the file is no use.</summary>
    public GlyphSheet? Ascii { get; }

    /// <summary>Why the file is no use, as the line to log; null when it is in use.</summary>
    public string? Error { get; }

    /// <summary>The ASCII block drawn at further pixel sizes, by size (none when the file is no use).</summary>
    public IReadOnlyDictionary<int, GlyphSheet> AsciiAt { get; private init; } = new Dictionary<int, GlyphSheet>();

    /// <summary>
    /// Reads, checks and opens <paramref name="path"/> and draws its ASCII block at <paramref name="pixelSize"/>, and at
    /// each of <paramref name="drawingSizes"/> (pixel sizes as the font rasterises them).
    /// </summary>
    public static PreparedFont Prepare(string path, int pixelSize, IEnumerable<int>? drawingSizes = null)
    {
        const string builtIn = "text is drawn with the built-in font";
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PreparedFont(path, pixelSize, null, null, $"The font '{path}' could not be read ({e.Message}); {builtIn}.");
        }
        string? problem = FontFileCheck.Problem(file);
        var face = problem == null ? FontFace.Open(path, file, out problem) : null;
        if (face == null) return new PreparedFont(path, pixelSize, null, null, $"The font '{path}' cannot be used ({problem}); {builtIn}.");

        // ASCII is on every screen; a font from which it cannot be drawn whole is no use.
        var ascii = GlyphBlock.Draw(face, 0, pixelSize);
        string? error = ascii == null ? $"The font '{path}' could not be loaded; {builtIn}."
            : ascii.Damaged > 0 ? $"The font '{path}' cannot be used ({ascii.Damaged} of its ASCII glyphs are damaged); {builtIn}."
            : null;
        if (error == null)
        {
            var more = new Dictionary<int, GlyphSheet>();
            foreach (int size in drawingSizes ?? [])
                if (size != pixelSize && !more.ContainsKey(size) && GlyphBlock.Draw(face, 0, size) is { } sheet) more[size] = sheet;
            return new PreparedFont(path, pixelSize, face, ascii, null) { AsciiAt = more };
        }
        face.Dispose();
        return new PreparedFont(path, pixelSize, null, null, error);
    }

    /// <summary>Hands the opened font over to its user, who disposes of it from then on.</summary>
    public FontFace? TakeFace()
    {
        var face = Face;
        Face = null;
        return face;
    }

    /// <inheritdoc />
    public void Dispose() => TakeFace()?.Dispose();
}

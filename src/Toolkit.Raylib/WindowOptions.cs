namespace Tallora.Toolkit.Raylib;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions
{
    /// <summary>Initial width of the window, in window units.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Initial height of the window, in window units.</summary>
    public int Height { get; init; } = 800;

    /// <summary>A .ttf or .otf file to draw text with (from settings); null asks fontconfig.</summary>
    public string? FontPath { get; init; }

    /// <summary>Whether to look for a system font (fontconfig, well-known paths) when <see cref="FontPath"/> gives none.</summary>
    public bool SearchSystemFonts { get; init; } = true;

    /// <summary>Whether to ask for 4× multisampling (smoother shape edges).</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Whether the user can resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Whether to draw at the display's full pixel density.</summary>
    public bool HighDpi { get; init; } = true;

    /// <summary>The frame rate the host paces itself to.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Frames per second while the window is idle: no input, and each frame draws exactly what the last
    /// one drew for <see cref="IdleAfterSeconds"/>. Any input or change brings back <see cref="TargetFps"/>.
    /// 0 keeps <see cref="TargetFps"/> always.
    /// </summary>
    public int IdleFps { get; init; } = 15;

    /// <summary>How long a window must stay unchanged and untouched before it drops to <see cref="IdleFps"/>.</summary>
    public double IdleAfterSeconds { get; init; } = 0.5;

    /// <summary>Pixel size glyphs are rasterised at; 0 picks 64 times the DPI scale.</summary>
    public int GlyphPixelSize { get; init; }
}

namespace Tallora.Toolkit.Raylib;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions
{
    /// <summary>
    /// Initial width of the window, in window units: the window opens this many times the monitor's
    /// content scale pixels wide, or as wide as the monitor where that is less.
    /// </summary>
    public int Width { get; init; } = 1280;

    /// <summary>Initial height of the window, in window units (see <see cref="Width"/>).</summary>
    public int Height { get; init; } = 800;

    /// <summary>A .ttf or .otf file to draw text with (from settings); null asks fontconfig.</summary>
    public string? FontPath { get; init; }

    /// <summary>
    /// A font search already under way (<see cref="FontLocator.Search"/> on a worker thread); when
    /// given, it stands in for <see cref="FontPath"/> and <see cref="SearchSystemFonts"/>.
    /// </summary>
    public Task<FontLookup>? FontSearch { get; init; }

    /// <summary>Whether to look for a system font (fontconfig, well-known paths) when <see cref="FontPath"/> gives none.</summary>
    public bool SearchSystemFonts { get; init; } = true;

    /// <summary>
    /// Whether to ask for 4× multisampling. Null (the default) leaves it off: shape edges are smoothed
    /// by the renderer's own feathered geometry, which costs next to nothing, where multisampling
    /// triples a frame's cost under software GL. False also turns the feathering off.
    /// </summary>
    public bool? Msaa { get; init; }

    /// <summary>
    /// Whether the window keeps its picture between frames and draws again only where it changed.
    /// Off, every drawn frame is drawn whole (to compare the two, say).
    /// </summary>
    public bool KeepPicture { get; init; } = true;

    /// <summary>
    /// Drawn frames at most this far apart count as frames that keep coming (an animation), for which
    /// the picture is kept; a frame after a longer gap is drawn whole.
    /// </summary>
    public TimeSpan KeepPictureGap { get; init; } = TimeSpan.FromSeconds(0.1);

    /// <summary>Whether the user can resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>
    /// Whether every size is multiplied by the monitor's content scale (HiDPI: 2 on a monitor at 200 %,
    /// from Xft.dpi on X11), so the screens keep their size on screen at any pixel density. The window
    /// is always drawn in its own pixels; text is rasterised at its size there.
    /// </summary>
    public bool HighDpi { get; init; } = true;

    /// <summary>
    /// Where the monitor's content scale comes from, read every frame: null asks the window system
    /// (which tells a change when the window moves to another monitor, where the platform reports one).
    /// </summary>
    public Func<float>? ContentScale { get; init; }

    /// <summary>The frame rate the host paces itself to.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Whether the host sleeps between frames while nothing is due (<see cref="WindowHost.WaitForWork"/>)
    /// and draws only frames that differ from the last one drawn. Off, every frame is drawn, paced at
    /// <see cref="TargetFps"/>: what scripts and pixel tests want.
    /// </summary>
    public bool WaitForEvents { get; init; } = true;

    /// <summary>The longest a waiting host sleeps without a reason to wake, so that a picture nothing announced still shows.</summary>
    public TimeSpan LongestWait { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// How often a waiting host looks for input, in seconds, where its input cannot wake it (not on
    /// X11): once a frame, so input is answered in the next one. On X11 the host sleeps on the
    /// window's connection instead and input wakes it at once.
    /// </summary>
    public double InputPollSeconds { get; init; } = 1.0 / 60;

    /// <summary>
    /// Whether the window reads every press and release from its X connection (on X11), so that a
    /// press and release between two polls are both seen. Off, or where there is no X connection, the
    /// button is sampled once a poll as the window library keeps it, and keys come from its queue.
    /// </summary>
    public bool ReadEveryPress { get; init; } = true;

    /// <summary>Pixel size glyphs are measured at; 0 picks 40 times the content scale at opening.</summary>
    public int GlyphPixelSize { get; init; }

    /// <summary>
    /// PNG files of the window's icon, one per size (such as 32, 48 and 128 px); the window manager picks the size it
    /// shows. None leaves the platform's default icon. An image that cannot be read is skipped and reported.
    /// </summary>
    public IReadOnlyList<byte[]> IconPngs { get; init; } = [];
}

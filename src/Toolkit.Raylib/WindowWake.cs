namespace Tallora.Toolkit.Raylib;

/// <summary>Why a window host's wait between frames ended.</summary>
public enum WindowWake
{
    /// <summary>The next frame came due: the picture still changes, or a timer or requested redraw is due.</summary>
    Due,

    /// <summary>The user (or a script) acted, or the window was resized or closed.</summary>
    Input,

    /// <summary>Work was posted to the UI thread.</summary>
    Work,

    /// <summary>The caller's time limit passed.</summary>
    Limit,
}

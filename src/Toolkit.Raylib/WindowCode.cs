using System.Diagnostics.CodeAnalysis;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// The code a window runs from its opening to its first frame on screen, compiled ahead of its first call. Opening
/// the window keeps its thread in the GL driver for a good part of the start; a worker that compiles meanwhile
/// leaves that thread only the drawing to do.
/// </summary>
public static class WindowCode
{
    /// <summary>
    /// Compiles, on the calling thread, what opening a window and its first frames run: start it on a worker
    /// before the window is opened. Returns how many methods were compiled.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the types that are there are compiled; a type trimmed away is not missed.")]
    public static int Prepare()
    {
        // In the order the start meets them: the window's opening, the host around it, then the first frame.
        Type[] first =
        [
            typeof(RaylibWindow), typeof(DisplayProbe), typeof(RaylibLog), typeof(RaylibInput), typeof(XInputHook),
            typeof(WindowHost), typeof(RaylibRenderer), typeof(GlyphFont), typeof(GlyphBlock), typeof(KeptPicture),
            typeof(FramePacer), typeof(DisplayList),
        ];
        // The toolkit's drawing records every frame's draw calls; the rest of the toolkit runs in the screens,
        // which an app warms up by running its first screen off-screen.
        var drawing = typeof(DisplayList).Assembly.GetTypes().Where(t => t.Namespace == typeof(DisplayList).Namespace);
        return CodePreparation.Compile(first.Concat(drawing).Concat(typeof(WindowHost).Assembly.GetTypes()).Distinct());
    }
}

using System.Numerics;
using Tallora.Toolkit.Input;

namespace Tallora.Toolkit.Hosting;

/// <summary>A host that runs the toolkit's frames: the window host or the headless host.</summary>
public interface IUiHost
{
    /// <summary>The toolkit root this host runs.</summary>
    UiRoot Root { get; }

    /// <summary>Input injected by scripts and tests, merged into the host's own input.</summary>
    InjectedInput Injected { get; }

    /// <summary>True once the user closed the window or the app asked to quit.</summary>
    bool QuitRequested { get; }

    /// <summary>Asks the host to stop after the current frame.</summary>
    void RequestQuit();

    /// <summary>Runs one frame.</summary>
    void RunFrame();

    /// <summary>
    /// Sleeps until the next frame has something to do (input, posted work, a due timer, a picture
    /// still changing) or <paramref name="limit"/> has passed; returns at once when something is due.
    /// Frames run between these waits keep their own clock.
    /// </summary>
    void WaitForWork(TimeSpan limit);

    /// <summary>
    /// Resizes the window to <paramref name="size"/>, its size on screen (window units at a UI scale
    /// of 100 %); the root follows once the window has the new size (a window host's takes a frame or
    /// two, and holds no less than <see cref="UiRoot.MinimumSize"/>).
    /// </summary>
    void ResizeWindow(Vector2 size);

    /// <summary>Whether <see cref="SaveScreenshot"/> works on this host.</summary>
    bool CanScreenshot { get; }

    /// <summary>
    /// Writes the last drawn frame to a PNG file. The pixels are taken at once (or, during a frame,
    /// when it has been drawn) and the file is written on a worker: the task ends when the file is
    /// complete, or faults with why it could not be written.
    /// </summary>
    Task SaveScreenshot(string path);
}

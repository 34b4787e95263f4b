using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Encodes and writes screenshots on a worker, one after another in the order they were asked for,
/// so that a frame that takes one only reads its pixels (which needs the GL, so the window's thread).
/// </summary>
internal sealed class ScreenshotWriter
{
    private Task _last = Task.CompletedTask;

    /// <summary>
    /// Writes <paramref name="image"/> to <paramref name="path"/> on a worker; the task ends when the
    /// file is complete, or faults with why it could not be written. Call on the window's thread.
    /// </summary>
    public Task Write(PixelImage image, string path)
    {
        // Each write waits for the one before, whatever became of it: two shots to one path end as the later.
        var write = _last.ContinueWith(_ => PngFile.Write(image, path), CancellationToken.None,
            TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        _last = write;
        return write;
    }
}

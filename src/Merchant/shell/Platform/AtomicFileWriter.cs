using System.Runtime.InteropServices;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Replaces a file as a whole: the content goes to a temporary file beside it, is flushed to
/// disk, and only then renamed over the old file, so a crash leaves either the old or the new file.
/// </summary>
public sealed class AtomicFileWriter
{
    /// <summary>
    /// Called with the temporary file's path after it is written and flushed, just before the
    /// rename. Lets a test stop a write at its most fragile moment.
    /// </summary>
    public Action<string>? BeforeReplace { get; init; }

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="path"/>. The new file is created with
    /// <paramref name="mode"/> on Unix, so it is never readable by others, not even for a moment.
    /// On failure the old file is untouched and the temporary file is removed.
    /// </summary>
    public void Write(string path, ReadOnlySpan<byte> content, UnixFileMode mode = PrivateFileOptions.UserOnly)
    {
        var fullPath = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(fullPath)!;
        var temporary = Path.Combine(directory, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, PrivateFileOptions.Create(FileMode.CreateNew, FileAccess.Write, FileShare.None, mode)))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(temporary);
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        SyncDirectory(directory);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a stray temporary file does no harm.
        }
    }

    // Makes the rename itself durable. Best effort: a failure here still leaves a whole file.
    private static void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var descriptor = NativeMethods.open(directory, NativeMethods.ReadOnlyDirectory);
        if (descriptor < 0)
        {
            return;
        }

        _ = NativeMethods.fsync(descriptor);
        _ = NativeMethods.close(descriptor);
    }

    private static class NativeMethods
    {
        // O_RDONLY: enough to open a directory for fsync, and the same number everywhere.
        public const int ReadOnlyDirectory = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int descriptor);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int descriptor);
    }
}

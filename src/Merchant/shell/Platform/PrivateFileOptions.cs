namespace Tallora.Merchant.Shell.Platform;

/// <summary>File-open options for files of the data directory that only the user may read.</summary>
internal static class PrivateFileOptions
{
    /// <summary>Read and write for the user, nothing for anyone else (0600).</summary>
    public const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Options that create the file, when it is created, with <paramref name="createMode"/>.</summary>
    public static FileStreamOptions Create(FileMode mode, FileAccess access, FileShare share, UnixFileMode createMode = UserOnly)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = createMode;
        }

        return options;
    }
}

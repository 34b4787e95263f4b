namespace Tallora.StoreServer.Files;

/// <summary>
/// Folders and files only their owner may open: the database holds password hashes and the outbox live reset links.
/// Modes are given at creation, so there is no moment in which another local user could open them.
/// </summary>
internal static class PrivateFiles
{
    /// <summary>rwx for the owner only.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>rw for the owner only.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode GroupAndOthers = ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

    /// <summary>Creates the folder (and missing parents) as 0700; an existing one is tightened to 0700 if others could enter it.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        var existed = Directory.Exists(path);
        Directory.CreateDirectory(path, FolderMode);
        if (existed)
        {
            Tighten(path);
        }
    }

    /// <summary>Options that create a new file as 0600 and fail when it exists.</summary>
    public static FileStreamOptions NewFile()
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        return options;
    }

    /// <summary>Creates an empty 0600 file unless one is there already.</summary>
    public static void CreateEmptyFile(string path)
    {
        try
        {
            using var _ = new FileStream(path, NewFile());
        }
        catch (IOException) when (File.Exists(path))
        {
            // Someone else made it first; its mode is tightened below like any earlier file's.
        }
    }

    /// <summary>
    /// Removes group and other rights from an existing file or folder, as left by an earlier version. One that belongs to
    /// another user is left as it is: its owner chose its mode.
    /// </summary>
    public static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows() || !Path.Exists(path))
        {
            return;
        }

        var mode = File.GetUnixFileMode(path);
        if ((mode & GroupAndOthers) != 0)
        {
            try
            {
                File.SetUnixFileMode(path, mode & ~GroupAndOthers);
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}

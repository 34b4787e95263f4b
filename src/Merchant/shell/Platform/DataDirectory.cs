namespace Tallora.Merchant.Shell.Platform;

/// <summary>The app's persistent data directory: settings, log, fallback credentials, exported files.</summary>
public static class DataDirectory
{
    /// <summary>Name of the app's folder under the user's data folder.</summary>
    public const string FolderName = "tallora-merchant";

    /// <summary>
    /// The default data directory: <c>$XDG_DATA_HOME/tallora-merchant</c> when XDG_DATA_HOME is an
    /// absolute path, otherwise <c>~/.local/share/tallora-merchant</c>.
    /// </summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    public static string Default(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            dataHome = Path.Combine(home, ".local", "share");
        }

        return Path.Combine(dataHome, FolderName);
    }

    /// <summary>Creates the directory when missing, readable by the user only; an existing one is left as it is.</summary>
    public static void Ensure(string path)
    {
        if (Directory.Exists(path))
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Makes sure the directory exists (created 0700 when missing) and that files can be made in it;
    /// returns null when it is usable, otherwise the cause in a few words. Nothing in it is touched.
    /// </summary>
    public static string? Prepare(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                return "it is a file, not a directory";
            }

            Ensure(path);
            var probe = Path.Combine(path, $".write-check-{Guid.NewGuid():N}");
            using (new FileStream(probe, PrivateFileOptions.Create(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
            }

            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}

using Tallora.StoreServer.Files;

namespace Tallora.StoreServer.Hosting;

/// <summary>Prepares the data directory and the outbox before anything opens them, refusing ones the server could not use.</summary>
internal static class DataFolders
{
    /// <summary>Creates the folder as 0700 when missing and proves it can be written; the full path is returned.</summary>
    public static string Prepare(string configured, string what)
    {
        var path = Path.GetFullPath(configured);
        if (File.Exists(path))
        {
            throw new StoreServerStartupException($"The {what} {path} cannot be used: it is a file, not a folder.");
        }

        try
        {
            PrivateFiles.CreateFolder(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreServerStartupException($"The {what} {path} cannot be created: {Cause(e)}.", e);
        }

        // A folder that can be listed but not written would only fail at the first sign-up or mail; find out now.
        var probe = Path.Combine(path, $".write-test-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, PrivateFiles.NewFile()))
            {
            }

            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreServerStartupException($"The {what} {path} cannot be written: {Cause(e)}.", e);
        }

        return path;
    }

    /// <summary>The reason of a file-system fault as a clause, without the path the sentence names already.</summary>
    public static string Cause(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a folder on its path does not exist",
        PathTooLongException => "the path is too long",
        _ => e.Message.Split(" : ", 2)[0].TrimEnd('.').Trim(),
    };
}

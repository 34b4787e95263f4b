using System.Diagnostics;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Hosting;

/// <summary>
/// "backup FILE" and "restore FILE": the store named by the same settings as the server (--data-dir, --database, …)
/// written into one file while servers run on it, or such a file put into an empty store. One line on standard output
/// when done; one sentence on standard error and exit code 1 when not.
/// </summary>
internal static class BackupCommand
{
    /// <summary>Runs the command when <paramref name="args"/> start with one; returns its exit code, or null to start the server.</summary>
    public static async Task<int?> RunAsync(string[] args)
    {
        if (args is not [("backup" or "restore") and var verb, ..])
        {
            return null;
        }

        if (args.Length < 2 || args[1].StartsWith('-'))
        {
            await Console.Error.WriteLineAsync($"Usage: {StandaloneCommandLine.ProgramName} {verb} FILE [--data-dir DIR] [--database CONNECTION]");
            return 2;
        }

        try
        {
            var file = Path.GetFullPath(args[1]);
            var options = StandaloneOptions.Read(args[2..]);
            var (backup, what) = await OpenAsync(options, creating: verb == "restore");
            var clock = Stopwatch.StartNew();
            if (verb == "backup")
            {
                await backup.BackupAsync(file, CancellationToken.None);
                Console.WriteLine($"Backed up {what} to {file} ({new FileInfo(file).Length} bytes) in {clock.Elapsed.TotalSeconds:0.0} s.");
            }
            else
            {
                await backup.RestoreAsync(file, CancellationToken.None);
                Console.WriteLine($"Restored {file} into {what} in {clock.Elapsed.TotalSeconds:0.0} s. The next start brings its schema up to date.");
            }

            return 0;
        }
        catch (Exception e) when (e is StoreBackupException or StoreServerStartupException)
        {
            await Console.Error.WriteLineAsync(e.Message);
            return 1;
        }
    }

    private static async Task<(IStoreBackup Backup, string What)> OpenAsync(StoreServerOptions options, bool creating)
    {
        if (string.IsNullOrWhiteSpace(options.Database))
        {
            var folder = creating ? DataFolders.Prepare(options.DataDirectory, "store data directory") : Path.GetFullPath(options.DataDirectory);
            var path = Path.Combine(folder, StoreServerHost.DatabaseFileName);
            return (new SqliteBackup(path), path);
        }

        // Read as the server reads it, so a setting it would refuse is refused here with the same sentence.
        await using var database = new PostgresDatabase(options.Database);
        return (new PostgresBackup(options.Database, database.Describe), database.Describe);
    }
}

/*
 * Copies a store to a file and back by running PostgreSQL's client programs as child processes.
 * Backup and restore each check their target first, then hand an argument list to RunAsync, which
 * finds the program through Tool, supplies the connection settings as environment variables and
 * turns a non-zero exit code into a StoreBackupException. Schema and Database are parsed anew from
 * the connection string at each use, so calls share no mutable state. Cancellation surfaces as an
 * OperationCanceledException instead.
 */
using System.Diagnostics;
using Npgsql;

namespace Tallora.StoreServer.Storage;

/// <summary>
/// PostgreSQL's own tools: pg_dump takes a consistent snapshot (one repeatable-read transaction) while every instance
/// runs, in its custom format; pg_restore puts it into a database that holds no store yet, in one transaction, so a
/// failed restore leaves nothing behind. With "Search Path" in the connection string only that schema is dumped and
/// restored. The password goes to the tools in their environment, never on a command line.
/// </summary>
internal sealed class PostgresBackup(string connectionString, string describe) : IStoreBackup
{
    /// <summary>
    /// Longest time one tool may run; RunAsync links it with the caller's token, so whichever ends
    /// first kills the process.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromHours(6);

    /// <inheritdoc />
    public async Task BackupAsync(string file, CancellationToken ct)
    {
        if (File.Exists(file))
        {
            throw new StoreBackupException($"The backup file {file} exists already.");
        }

        // pg_dump writes the file itself; made private first, and truncated by it.
        using (var _ = new FileStream(file, Files.PrivateFiles.NewFile()))
        {
        }

        // Ownership and grants stay out of the dump, so it can be restored under a role other than
        // the one that owned the tables.
        var arguments = new List<string> { "--format=custom", "--no-owner", "--no-privileges", $"--file={file}" };
        if (Schema is { } schema)
        {
            arguments.Add($"--schema={schema}");
        }

        try
        {
            await RunAsync("pg_dump", arguments, ct);
        }
        catch
        {
            // The file was created above, so a failed or cancelled dump would leave an empty or
            // partial one, and the existence check would then refuse the next backup to that path.
            File.Delete(file);
            throw;
        }
    }

    /// <inheritdoc />
    public async Task RestoreAsync(string file, CancellationToken ct)
    {
        if (!File.Exists(file))
        {
            throw new StoreBackupException($"The backup file {file} does not exist.");
        }

        // Without pooling, disposal really closes this connection, so none stays open on the
        // database while pg_restore works.
        await using (var source = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString))
        {
            try
            {
                // Only a schema_version table marks a store; other tables in the schema do not
                // stop a restore.
                await using var command = source.CreateCommand(
                    "SELECT COUNT(*) FROM pg_catalog.pg_tables WHERE tablename = 'schema_version' AND schemaname = COALESCE(@schema, 'public')");
                command.Parameters.AddWithValue("schema", (object?)Schema ?? DBNull.Value);
                if (Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) > 0)
                {
                    throw new StoreBackupException($"The store database {describe} holds a store already: restore into an empty database.");
                }
            }
            catch (NpgsqlException e)
            {
                throw new StoreBackupException($"The store database {describe} cannot be reached: {e.Message.TrimEnd('.')}.", e);
            }
        }

        await RunAsync("pg_restore", ["--exit-on-error", "--single-transaction", "--no-owner", "--no-privileges", $"--dbname={Database}", file], ct);
    }

    private NpgsqlConnectionStringBuilder Builder => new(connectionString);

    /// <summary>
    /// Takes the first entry of the search path: "shop, public" gives "shop". An absent or empty
    /// path gives null, which dumps without a schema filter and makes the restore check look in
    /// public.
    /// </summary>
    private string? Schema => Builder.SearchPath is { Length: > 0 } path ? path.Split(',')[0].Trim() : null;

    private string Database => Builder.Database ?? Builder.Username ?? "postgres";

    private async Task RunAsync(string tool, IReadOnlyList<string> arguments, CancellationToken ct)
    {
        var builder = Builder;
        // Redirected streams and a changed environment both require UseShellExecute to be false.
        var start = new ProcessStartInfo(Tool(tool)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            // Each list entry reaches the tool as one argument, so a path with spaces needs no
            // quoting.
            start.ArgumentList.Add(argument);
        }

        start.Environment["PGHOST"] = builder.Host;
        start.Environment["PGPORT"] = builder.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["PGDATABASE"] = Database;
        if (builder.Username is { } user)
        {
            start.Environment["PGUSER"] = user;
        }

        if (builder.Password is { } password)
        {
            start.Environment["PGPASSWORD"] = password;
        }

        start.Environment["PGCONNECT_TIMEOUT"] = "10";
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new StoreBackupException($"{tool} did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new StoreBackupException($"{tool} cannot be run ({e.Message.TrimEnd('.')}): install PostgreSQL's client programs.", e);
        }

        using (process)
        {
            // Both reads start before the wait: a tool that fills an unread pipe blocks on it and
            // would not exit.
            var output = process.StandardOutput.ReadToEndAsync(ct);
            var errors = process.StandardError.ReadToEndAsync(ct);
            using var bound = CancellationTokenSource.CreateLinkedTokenSource(ct);
            bound.CancelAfter(Bound);
            try
            {
                await process.WaitForExitAsync(bound.Token);
            }
            catch (OperationCanceledException)
            {
                // Disposing a Process only releases the handle, so the program and its children
                // must be killed explicitly.
                process.Kill(entireProcessTree: true);
                throw;
            }

            await output;
            if (process.ExitCode != 0)
            {
                // Keeps the first line of the error output and drops its final full stop, as the
                // message adds its own.
                var said = (await errors).Trim().Split('\n')[0].Trim().TrimEnd('.');
                throw new StoreBackupException($"{tool} failed on {describe}: {said}.");
            }
        }
    }

    // The newest tools installed, which can read every older server's dumps; else whichever the path finds.
    private static string Tool(string name)
    {
        const string root = "/usr/lib/postgresql";
        // Orders by version number: for /usr/lib/postgresql/16/bin/pg_dump, two steps up give the
        // folder 16. Compared as numbers, 16 comes before 9, where text order would reverse them;
        // a folder name that is no number counts as 0.
        var installed = Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin", name)).Where(File.Exists)
                .OrderByDescending(p => int.TryParse(Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(p))), out var v) ? v : 0).FirstOrDefault()
            : null;
        return installed ?? name;
    }
}

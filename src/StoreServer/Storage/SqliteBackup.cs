/*
 * Copies the store database to a new backup file and back again with SQLite's backup call. Both
 * directions refuse to overwrite data, create the destination through PrivateFiles before SQLite
 * opens it, and report SQLite's errors as StoreBackupException. The copying is synchronous, so a
 * caller gets its task only when the work is done.
 */
using Microsoft.Data.Sqlite;
using Tallora.StoreServer.Files;

namespace Tallora.StoreServer.Storage;

/// <summary>
/// SQLite's online backup: the pages of the store's file copied in one step under a read transaction, so the copy is
/// the database as it stood at one moment, while servers go on writing (in WAL mode writers do not wait for it).
/// </summary>
internal sealed class SqliteBackup(string databasePath) : IStoreBackup
{
    /// <inheritdoc />
    public Task BackupAsync(string file, CancellationToken ct)
    {
        // An empty file counts as missing, because SQLite would open it as a valid database
        // without tables.
        if (!File.Exists(databasePath) || new FileInfo(databasePath).Length == 0)
        {
            throw new StoreBackupException($"There is no store database at {databasePath} to back up.");
        }

        // Runs before the try, so the delete in the catch can only hit a file this call created.
        NewFile(file);
        try
        {
            using var source = Open(databasePath, SqliteOpenMode.ReadOnly);
            using var target = Open(file, SqliteOpenMode.ReadWrite);
            source.BackupDatabase(target);
            return Task.CompletedTask;
        }
        catch (SqliteException e)
        {
            // Both connections are disposed by now and unpooled, so no handle of theirs holds the
            // partial copy.
            File.Delete(file);
            throw new StoreBackupException($"The store database {databasePath} could not be backed up: {e.Message.TrimEnd('.')}.", e);
        }
    }

    /// <inheritdoc />
    public Task RestoreAsync(string file, CancellationToken ct)
    {
        // An empty file may be restored over; Path.Exists comes first because Length throws for a
        // missing file.
        if (Path.Exists(databasePath) && (Directory.Exists(databasePath) || new FileInfo(databasePath).Length > 0))
        {
            throw new StoreBackupException($"The store database {databasePath} exists already: restore into a new data directory, or move the database aside first.");
        }

        try
        {
            using var source = Open(file, SqliteOpenMode.ReadOnly);
            using (var check = source.CreateCommand())
            {
                check.CommandText = "SELECT (SELECT quick_check FROM pragma_quick_check LIMIT 1), (SELECT COUNT(*) FROM sqlite_schema WHERE name = 'schema_version')";
                using var reader = check.ExecuteReader();
                reader.Read();
                // The source must be sound and hold one schema_version entry; this is checked
                // before the destination is created.
                if (reader.GetString(0) != "ok" || reader.GetInt64(1) != 1)
                {
                    throw new StoreBackupException($"The file {file} is not a backup of a store database.");
                }
            }

            PrivateFiles.CreateEmptyFile(databasePath);
            // ReadWrite does not create files, so CreateEmptyFile has to come first.
            using var target = Open(databasePath, SqliteOpenMode.ReadWrite);
            source.BackupDatabase(target);
            return Task.CompletedTask;
        }
        catch (SqliteException e)
        {
            throw new StoreBackupException($"The file {file} could not be restored: {e.Message.TrimEnd('.')}.", e);
        }
    }

    // The backup holds password hashes and live sessions: private from the moment it exists.
    private static void NewFile(string file)
    {
        try
        {
            using var _ = new FileStream(file, PrivateFiles.NewFile());
        }
        catch (IOException) when (File.Exists(file))
        {
            throw new StoreBackupException($"The backup file {file} exists already.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreBackupException($"The backup file {file} cannot be written: {e.Message.TrimEnd('.')}.", e);
        }
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        // Without pooling, disposing the connection really closes the file.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}

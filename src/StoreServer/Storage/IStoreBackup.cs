namespace Tallora.StoreServer.Storage;

/// <summary>Backs the store's database up into one file while servers run on it, and restores such a file into an empty store.</summary>
internal interface IStoreBackup
{
    /// <summary>Writes a consistent snapshot of the whole store into <paramref name="file"/> (made 0600), which must not exist yet.</summary>
    /// <exception cref="StoreBackupException">The backup could not be made; the message says why.</exception>
    Task BackupAsync(string file, CancellationToken ct);

    /// <summary>Restores the snapshot in <paramref name="file"/> into the store, which must hold no store yet.</summary>
    /// <exception cref="StoreBackupException">The restore could not be made; the message says why.</exception>
    Task RestoreAsync(string file, CancellationToken ct);
}

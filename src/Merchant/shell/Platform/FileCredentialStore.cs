using System.Text.Json;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Credential storage in a file of the data directory that only the user can read and write
/// (mode 0600). The secrets are stored as they are: the file's permissions are their only
/// protection. Used when no desktop secret store is reachable.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    /// <summary>File name of the credentials inside the data directory.</summary>
    public const string FileName = "credentials.json";

    private readonly object _gate = new();
    private readonly IAppLog _log;
    private readonly AtomicFileWriter _writer;

    /// <summary>Keeps secrets in <see cref="FileName"/> inside <paramref name="dataDirectory"/>.</summary>
    public FileCredentialStore(string dataDirectory, IAppLog log, AtomicFileWriter? writer = null)
    {
        _log = log;
        _writer = writer ?? new AtomicFileWriter();
        DataDirectory.Ensure(dataDirectory);
        FilePath = Path.Combine(dataDirectory, FileName);
    }

    /// <summary>The credentials file.</summary>
    public string FilePath { get; }

    /// <inheritdoc />
    public string Description => $"{FilePath} (protected by file permissions alone)";

    /// <summary>All secrets of the file, for moving them into a better store.</summary>
    internal IReadOnlyDictionary<string, string> ReadEverything()
    {
        lock (_gate)
        {
            return ReadAll() ?? new Dictionary<string, string>();
        }
    }

    /// <summary>Removes the file altogether.</summary>
    internal bool Erase()
    {
        lock (_gate)
        {
            try
            {
                File.Delete(FilePath);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The credentials file {FilePath} could not be removed: {e.Message}");
                return false;
            }
        }
    }

    /// <inheritdoc />
    public Task<string?> GetAsync(string key, CancellationToken cancellationToken = default)
    {
        lock (_gate)
        {
            return Task.FromResult(ReadAll()?.GetValueOrDefault(key));
        }
    }

    /// <inheritdoc />
    public Task<bool> SetAsync(string key, string secret, CancellationToken cancellationToken = default)
    {
        lock (_gate)
        {
            var secrets = ReadAll() ?? new Dictionary<string, string>(StringComparer.Ordinal);
            secrets[key] = secret;
            return Task.FromResult(WriteAll(secrets));
        }
    }

    /// <inheritdoc />
    public Task<bool> DeleteAsync(string key, CancellationToken cancellationToken = default)
    {
        lock (_gate)
        {
            var secrets = ReadAll();
            if (secrets is null || !secrets.Remove(key))
            {
                return Task.FromResult(secrets is not null || !File.Exists(FilePath));
            }

            return Task.FromResult(WriteAll(secrets));
        }
    }

    // Null when the file is missing or unreadable (the latter is logged, without its content).
    private Dictionary<string, string>? ReadAll()
    {
        try
        {
            if (!File.Exists(FilePath))
            {
                return null;
            }

            RestrictMode();
            var secrets = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), StoredJson.Default.DictionaryStringString);
            return secrets is null ? null : new Dictionary<string, string>(secrets, StringComparer.Ordinal);
        }
        catch (JsonException)
        {
            // The parser's message may quote part of the file, so it is not logged.
            _log.Error($"The credentials file {FilePath} is not valid; it is ignored and replaced on the next change.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The credentials file {FilePath} could not be read: {e.Message}");
            return null;
        }
    }

    private bool WriteAll(Dictionary<string, string> secrets)
    {
        try
        {
            _writer.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(secrets, StoredJson.Default.DictionaryStringString), PrivateFileOptions.UserOnly);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The credentials file {FilePath} could not be written: {e.Message}");
            return false;
        }
    }

    // A file copied in from elsewhere may be readable by others; bring it back to 0600.
    private void RestrictMode()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (File.GetUnixFileMode(FilePath) != PrivateFileOptions.UserOnly)
        {
            File.SetUnixFileMode(FilePath, PrivateFileOptions.UserOnly);
        }
    }
}

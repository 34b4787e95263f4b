using System.Text.Json;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Stored settings kept in one JSON file ("settings.json") in the data directory. Every change
/// rewrites the file atomically. A file that cannot be read is moved aside, never deleted, and
/// the app starts with empty settings.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    /// <summary>File name of the settings inside the data directory.</summary>
    public const string FileName = "settings.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _values;
    private readonly IAppLog _log;
    private readonly AtomicFileWriter _writer;

    /// <summary>Loads the settings of <paramref name="dataDirectory"/>, creating the directory when missing.</summary>
    /// <param name="dataDirectory">The app's data directory.</param>
    /// <param name="log">Receives the line about a file that could not be read or written.</param>
    /// <param name="writer">Writes the file; a plain <see cref="AtomicFileWriter"/> when null.</param>
    public FileSettingsStore(string dataDirectory, IAppLog log, AtomicFileWriter? writer = null)
    {
        _log = log;
        _writer = writer ?? new AtomicFileWriter();
        DataDirectory.Ensure(dataDirectory);
        FilePath = Path.Combine(dataDirectory, FileName);
        _values = Load();
    }

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    /// <inheritdoc />
    public string? Get(string key)
    {
        lock (_gate)
        {
            return _values.GetValueOrDefault(key);
        }
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <inheritdoc />
    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _values[key] = value;
            Save();
        }
    }

    /// <inheritdoc />
    public void Delete(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                Save();
            }
        }
    }

    // A failed write is logged and the value kept for this run: the app carries on.
    private void Save()
    {
        try
        {
            _writer.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(_values, StoredJson.Indented.DictionaryStringString));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Stored settings could not be written to {FilePath}: {e.Message}");
        }
    }

    private Dictionary<string, string> Load()
    {
        string? problem;
        try
        {
            if (!File.Exists(FilePath))
            {
                return new Dictionary<string, string>(StringComparer.Ordinal);
            }

            var values = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), StoredJson.Default.DictionaryStringString);
            if (values is not null)
            {
                return new Dictionary<string, string>(values, StringComparer.Ordinal);
            }

            problem = "the file holds null instead of an object";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
        }

        MoveAside(problem);
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private void MoveAside(string problem)
    {
        var aside = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{Guid.NewGuid().ToString("N")[..8]}";
        try
        {
            File.Move(FilePath, aside);
            _log.Error($"Stored settings in {FilePath} could not be read ({problem}); the file was moved to {aside} and the app starts with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Stored settings in {FilePath} could not be read ({problem}) nor moved aside ({e.Message}); the app starts with empty settings.");
        }
    }
}

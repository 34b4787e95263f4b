using System.Text;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The log file and its older siblings: lines are appended to the file (user-only, 0600) until the
/// next one would take it past <see cref="LimitBytes"/>; then it becomes "NAME.1", the one before
/// "NAME.2" and so on, the oldest beyond the kept number is deleted, and a new file is started.
/// The current file always keeps its name. Not thread-safe: the log's writer owns it.
/// </summary>
internal sealed class RollingLogFile : IDisposable
{
    /// <summary>Ten megabytes a file.</summary>
    public const long DefaultLimitBytes = 10L * 1024 * 1024;

    /// <summary>The current file and four older ones.</summary>
    public const int DefaultKeptFiles = 5;

    private static readonly UTF8Encoding Utf8 = new(false);
    private StreamWriter _writer;
    private long _length;

    /// <summary>Opens (or creates) <paramref name="path"/> for appending.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public RollingLogFile(string path, long limitBytes = DefaultLimitBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keptFiles, 1);
        Path = path;
        LimitBytes = limitBytes;
        KeptFiles = keptFiles;
        _writer = Open(out _length);
    }

    /// <summary>The current file.</summary>
    public string Path { get; }

    /// <summary>The size a file does not grow past (a single longer line gets a file of its own).</summary>
    public long LimitBytes { get; }

    /// <summary>How many files are kept, the current one included.</summary>
    public int KeptFiles { get; }

    /// <summary>The name of the <paramref name="age"/>-th older file (0: the current one).</summary>
    public string OlderFile(int age) => age == 0 ? Path : $"{Path}.{age}";

    /// <summary>Appends one line and its line break, rolling the files first when it would not fit.</summary>
    public void WriteLine(ReadOnlySpan<char> line)
    {
        long bytes = Utf8.GetByteCount(line) + Environment.NewLine.Length;
        if (_length > 0 && _length + bytes > LimitBytes)
        {
            Roll();
        }

        _writer.WriteLine(line);
        _length += bytes;
    }

    /// <summary>Hands what was written to the system.</summary>
    public void Flush() => _writer.Flush();

    /// <inheritdoc />
    public void Dispose() => _writer.Dispose();

    private void Roll()
    {
        _writer.Dispose();
        File.Delete(OlderFile(KeptFiles - 1));
        for (int age = KeptFiles - 2; age >= 0; age--)
        {
            if (File.Exists(OlderFile(age)))
            {
                File.Move(OlderFile(age), OlderFile(age + 1), overwrite: true);
            }
        }

        _writer = Open(out _length);
    }

    private StreamWriter Open(out long length)
    {
        var stream = new FileStream(
            Path,
            PrivateFileOptions.Create(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        length = stream.Length;
        // A large buffer: a batch of lines reaches the file in a few writes.
        return new StreamWriter(stream, Utf8, bufferSize: 64 * 1024);
    }
}

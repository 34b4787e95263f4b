namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>A fresh folder under the system's temp folder, removed with its content at the end.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = Directory.CreateTempSubdirectory("tallora-test-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Every byte of every file below the folder, as text, with the file's name.</summary>
    public IEnumerable<(string File, string Content)> AllFileContents() =>
        Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories)
            .Select(f => (f, System.Text.Encoding.UTF8.GetString(System.IO.File.ReadAllBytes(f))));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A daemon of the test may still be closing a file; the system cleans temp folders.
        }
    }
}

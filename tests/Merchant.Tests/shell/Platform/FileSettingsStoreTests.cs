/*
 * Checks a file-backed settings store against a real temporary directory: what survives a reload,
 * what happens to a damaged file or a failed write, and which permissions are set. Tests build
 * several stores on one directory, so a later store stands for a restart and knows only what
 * reached the disk. xUnit makes a new instance of the class per test, so each starts with an empty
 * directory and log and can count log lines exactly.
 */
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>
/// File.GetUnixFileMode is marked unsupported on Windows; this attribute informs the platform
/// analyzer and skips nothing at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly AppLog _log = new(null, TextWriter.Null);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Values_survive_into_a_new_store_on_the_same_directory()
    {
        var first = new FileSettingsStore(_dir.Path, _log);
        // Non-ASCII letters, quotes, an equals sign and a line break would each show up a format
        // that does not escape its values.
        first.Set("username", "ayşe & co = \"quoted\"\nnext line");
        first.Set("Account", "ayse");
        first.Set("gone", "soon");
        first.Delete("gone");

        var second = new FileSettingsStore(_dir.Path, _log);

        Assert.Equal("ayşe & co = \"quoted\"\nnext line", second.Get("username"));
        Assert.Equal("ayse", second.Get("Account"));
        Assert.True(second.HasKey("Account"));
        Assert.False(second.HasKey("gone"));
        Assert.Null(second.Get("gone"));
        // Keys are case-sensitive: "username" was set, "USERNAME" was not.
        Assert.Null(second.Get("USERNAME"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// In order: JSON cut off midway, an array instead of an object, a value that is not a string,
    /// a null document, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"username\": \"ay")]
    [InlineData("[\"username\", \"ayse\"]")]
    [InlineData("{\"username\": 42}")]
    [InlineData("null")]
    [InlineData("\u0000\u0001binary")]
    public void An_unreadable_file_is_moved_aside_with_one_error_line_and_the_store_starts_empty(string content)
    {
        var path = _dir.File(FileSettingsStore.FileName);
        File.WriteAllText(path, content);

        var store = new FileSettingsStore(_dir.Path, _log);

        Assert.False(store.HasKey("username"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(AppLogLevel.Error, line.Level);
        Assert.Contains(path, line.Message);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path), f => f != path);
        Assert.Contains(aside, line.Message);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(path));

        // The store stays usable after the move, and the reload reads a good file, so the log
        // still holds one line.
        store.Set("username", "ayse");
        Assert.Equal("ayse", new FileSettingsStore(_dir.Path, _log).Get("username"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_write_stopped_before_the_rename_leaves_the_old_file_whole()
    {
        new FileSettingsStore(_dir.Path, _log).Set("username", "ayse");
        var before = File.ReadAllBytes(_dir.File(FileSettingsStore.FileName));
        string? temporary = null;
        var crashing = new AtomicFileWriter
        {
            BeforeReplace = path =>
            {
                // The hook runs with the new content already in the temporary file; its exception
                // stands for a crash just before the replacement.
                temporary = path;
                Assert.Contains("mehmet", File.ReadAllText(path));
                throw new IOException("power lost");
            },
        };

        new FileSettingsStore(_dir.Path, _log, crashing).Set("username", "mehmet");

        Assert.Equal(before, File.ReadAllBytes(_dir.File(FileSettingsStore.FileName)));
        Assert.Equal("ayse", new FileSettingsStore(_dir.Path, _log).Get("username"));
        Assert.NotNull(temporary);
        // The temporary file is gone too; only the settings file is left.
        Assert.Equal([_dir.File(FileSettingsStore.FileName)], Directory.GetFiles(_dir.Path));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(AppLogLevel.Error, line.Level);
        Assert.Contains("power lost", line.Message);
    }

    [Fact]
    public void The_settings_file_is_readable_by_its_owner_only()
    {
        // Neither "new" nor "data" exists yet, so the store has to create both.
        new FileSettingsStore(Path.Combine(_dir.Path, "new", "data"), _log).Set("username", "ayse");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir.Path, "new", "data", FileSettingsStore.FileName)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(_dir.Path, "new", "data")));
    }
}

/*
 * Checks where a remembered password ends up: in the desktop secret store when the session bus
 * offers a usable one, otherwise in a credentials file that only its owner may read and write. The
 * tests start a private bus, let CredentialStoreFactory choose a store for its address, and then
 * verify the outcome from outside through a second store, secret-tool, the raw files and the log.
 * AssertFallbackToFileAsync carries the checks shared by the cases that end in the file. The
 * keyring tests lock it only after the store has been created, since the choice of store is made
 * at creation.
 */
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>
/// The tests read Unix file modes, which .NET does not support on Windows. The attribute informs
/// the platform analyzer; it does not skip the tests at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CredentialStoreTests : IDisposable
{
    /// <summary>
    /// Letters beyond ASCII, a space, "&amp;" and "=" make a slip in encoding or in splitting key
    /// from value change the password, so that comparisons fail.
    /// </summary>
    private const string Password = "Gizli şifre & 123=xyz";

    private readonly TempDirectory _data = new();
    private readonly AppLog _log;

    public CredentialStoreTests()
    {
        // The log file lies in the data directory itself, so searching that directory for the
        // password covers the log as well.
        _log = new AppLog(_data.File(AppLog.FileName), TextWriter.Null);
    }

    public void Dispose()
    {
        // The log has its file in this directory, so it is closed before the directory is
        // disposed.
        _log.Dispose();
        _data.Dispose();
    }

    [NeedsSecretStoreFact]
    public async Task With_a_secret_store_on_the_bus_the_password_is_kept_there_and_nowhere_in_the_data_directory()
    {
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true);
        new FileSettingsStore(_data.Path, _log).Set("username", "ayse");

        var store = await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address);
        // On failure the log lines are shown, as they name the reason why the factory fell back to
        // the file.
        Assert.True(store is SecretServiceCredentialStore, string.Join(" | ", _log.Lines.Select(l => l.Message)));
        Assert.True(await store.SetAsync("password", Password));

        // Reading with a separate program shows that the password really is in the keyring and not
        // just remembered by the store object.
        Assert.Equal(Password, await LookUpWithSecretToolAsync(bus));
        // A second store over the same directory and bus plays the next start of the program: it
        // shares no memory with the first one.
        var nextRun = await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address);
        Assert.Equal(Password, await nextRun.GetAsync("password"));
        Assert.Null(await nextRun.GetAsync("other"));
        SecretForms.AssertAbsent(Password, _data.AllFileContents());
        Assert.All(_log.Lines, l => Assert.Equal(AppLogLevel.Information, l.Level));
        // Two stores were created and each announces its place once, hence two lines.
        Assert.Equal(2, _log.Lines.Count(l => l.Message == "The remembered password is kept in the desktop secret store (org.freedesktop.secrets)."));

        Assert.True(await nextRun.DeleteAsync("password"));
        // The deletion went through the other store, so this one must ask the keyring again and
        // not answer from a copy.
        Assert.Null(await store.GetAsync("password"));
        Assert.Equal("", await LookUpWithSecretToolAsync(bus));
    }

    [NeedsSecretStoreFact]
    public async Task A_password_left_in_the_fallback_file_moves_into_the_secret_store_once_there_is_one()
    {
        // The password has to be in the file before the factory runs, because creating the store
        // is what moves it.
        Assert.True(await new FileCredentialStore(_data.Path, _log).SetAsync("password", Password));
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true);

        var store = await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address);

        Assert.Equal(Password, await store.GetAsync("password"));
        Assert.Equal(Password, await LookUpWithSecretToolAsync(bus));
        // Copying alone would not do: once the keyring has the password, the file must be gone.
        Assert.False(File.Exists(_data.File(FileCredentialStore.FileName)));
        SecretForms.AssertAbsent(Password, _data.AllFileContents());
    }

    /// <summary>
    /// The second address names a socket path that does not exist, so connecting to it fails and
    /// the factory has to settle for the file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/tallora-test-bus")]
    public Task Without_a_session_bus_the_password_goes_to_a_0600_file_announced_by_one_line(string address) =>
        AssertFallbackToFileAsync(address);

    [NeedsSessionBusFact]
    public async Task On_a_bus_without_a_secret_service_the_password_goes_to_a_0600_file_announced_by_one_line()
    {
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: false);
        await AssertFallbackToFileAsync(bus.Address);
    }

    [NeedsSecretStoreFact]
    public async Task With_no_default_keyring_the_password_goes_to_the_0600_file_and_the_line_says_why()
    {
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true, unlocked: false);
        // Here the bus and the secret service both answer but there is no default keyring, so the
        // reason is checked too and not just the fallback.
        await AssertFallbackToFileAsync(bus.Address, "the secret store has no default keyring");
    }

    [NeedsSecretStoreFact]
    public async Task A_keyring_that_stays_locked_refuses_the_password_says_so_and_puts_it_nowhere_else()
    {
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true);
        var store = await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address);
        // Locked only now: the factory has already chosen the secret store, so the refusal comes
        // from storing and not from the choice of store.
        await LockAsync(bus);

        // The keyring's unlock prompt cannot be answered on this bus (there is no prompter): it stays locked.
        Assert.False(await store.SetAsync("password", Password));

        var line = _log.Lines[^1];
        Assert.Equal((AppLogLevel.Error, "The desktop secret store could not store \"password\": the default keyring stays locked"), (line.Level, line.Message));
        // A refused password must not slip into the fallback file, which would weaken its
        // protection without the user's knowledge.
        Assert.False(File.Exists(_data.File(FileCredentialStore.FileName)));
        SecretForms.AssertAbsent(Password, _data.AllFileContents());
        SecretForms.AssertAbsent(Password, _log.Lines.Select(l => ("log", l.Message)));
    }

    [NeedsSecretStoreFact]
    public async Task When_the_unlock_prompt_is_dismissed_reading_and_forgetting_fail_aloud_rather_than_find_nothing()
    {
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true);
        var store = await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address);
        // The item must exist before the keyring is locked, otherwise reading and deleting would
        // just find nothing and report no error.
        Assert.True(await store.SetAsync("password", Password));
        await LockAsync(bus);

        // Null is also the answer for an absent key, so only the error line checked below tells a
        // locked keyring from an empty one.
        Assert.Null(await store.GetAsync("password"));
        Assert.False(await store.DeleteAsync("password"));

        Assert.Equal(
            [
                "The desktop secret store could not read \"password\": the keyring that holds it stays locked",
                "The desktop secret store could not delete \"password\": the keyring that holds it stays locked",
            ],
            _log.Lines.Where(l => l.Level == AppLogLevel.Error).Select(l => l.Message));
        // A key that was never stored is simply absent, locked keyring or not.
        Assert.Null(await store.GetAsync("other"));
        // Deleting succeeds when the key is not there afterwards, so an absent key gives true and
        // adds no error.
        Assert.True(await store.DeleteAsync("other"));
    }

    [Fact]
    public async Task A_corrupt_credentials_file_is_ignored_reported_without_its_content_and_replaced_on_the_next_change()
    {
        var file = _data.File(FileCredentialStore.FileName);
        // The JSON breaks off inside the string, so it cannot be parsed, and the fragment is a
        // marker to search the log for.
        await File.WriteAllTextAsync(file, "{\"password\": \"half-written secret");
        var store = await CredentialStoreFactory.CreateAsync(_data.Path, _log, "");

        Assert.Null(await store.GetAsync("password"));
        var error = Assert.Single(_log.Lines, l => l.Level == AppLogLevel.Error);
        // Reading alone leaves the corrupt file in place with its content; only the next change
        // may replace it.
        await using (var stillThere = File.OpenRead(file)) Assert.True(stillThere.Length > 0);
        Assert.Equal($"The credentials file {file} is not valid; it is ignored and replaced on the next change.", error.Message);
        Assert.DoesNotContain("half-written", error.Message);

        Assert.True(await store.SetAsync("password", Password));
        Assert.Equal(Password, await new FileCredentialStore(_data.Path, _log).GetAsync("password"));
        // The test wrote the file with default permissions, so the replacement has to set the
        // owner-only mode itself.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // The same complaint may be repeated by later reads, but no different error may appear.
        Assert.All(_log.Lines.Where(l => l.Level == AppLogLevel.Error), l => Assert.Equal(error.Message, l.Message));
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("half-written", StringComparison.Ordinal));
    }

    private static async Task LockAsync(PrivateSessionBus bus)
    {
        var (code, output) = await bus.RunAsync("dbus-send", "--session", "--print-reply", "--dest=org.freedesktop.secrets",
            "/org/freedesktop/secrets", "org.freedesktop.Secret.Service.Lock", "array:objpath:/org/freedesktop/secrets/collection/login");
        // The reply lists the objects that were locked at once; finding the collection there
        // proves that the lock took effect before the test goes on.
        Assert.True(code == 0 && output.Contains("/org/freedesktop/secrets/collection/login", StringComparison.Ordinal), output);
    }

    private async Task AssertFallbackToFileAsync(string address, string? reason = null)
    {
        var settings = new FileSettingsStore(_data.Path, _log);
        // Settings are written before and after the store is created, so both writes are covered
        // by the search for the password and by the check for a single log line.
        settings.Set("username", "ayse");

        var store = await CredentialStoreFactory.CreateAsync(_data.Path, _log, address);
        Assert.True(await store.SetAsync("password", Password));
        settings.Set("Account", "ayse");

        var file = _data.File(FileCredentialStore.FileName);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(AppLogLevel.Information, line.Level);
        // A null reason adds nothing to the expected text, so callers without one check just the
        // fixed opening.
        Assert.StartsWith("No desktop secret store is reachable (" + reason, line.Message);
        Assert.EndsWith($"); the remembered password is kept in {file}, protected by file permissions alone.", line.Message);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // A fresh store has to read the file from disk, which shows that the password was written
        // and not only held in memory.
        Assert.Equal(Password, await new FileCredentialStore(_data.Path, _log).GetAsync("password"));
        // The credentials file is left out because it is the one place where the password is meant
        // to be.
        SecretForms.AssertAbsent(Password, _data.AllFileContents().Where(f => f.File != file));

        Assert.True(await store.DeleteAsync("password"));
        Assert.Null(await store.GetAsync("password"));
        Assert.Single(_log.Lines);
    }

    private async Task<string> LookUpWithSecretToolAsync(PrivateSessionBus bus)
    {
        // The item is found by application, profile and key; the profile is the full path of the
        // data directory, so two directories do not share a password. The exit code is ignored,
        // and an absent password shows as empty output.
        var (_, output) = await bus.RunAsync("secret-tool", "lookup", "application", "tallora-merchant", "profile", Path.GetFullPath(_data.Path), "key", "password");
        return output;
    }
}

using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell.Platform;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CredentialStoreTests : IDisposable
{
    private const string Password = "Gizli şifre & 123=xyz";

    private readonly TempDirectory _data = new();
    private readonly AppLog _log;

    public CredentialStoreTests()
    {
        _log = new AppLog(_data.File(AppLog.FileName), TextWriter.Null);
    }

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
    }

    [NeedsSecretStoreFact]
    public async Task With_a_secret_store_on_the_bus_the_password_is_kept_there_and_nowhere_in_the_data_directory()
    {
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true);
        new FileSettingsStore(_data.Path, _log).Set("username", "ayse");

        var store = await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address);
        Assert.True(store is SecretServiceCredentialStore, string.Join(" | ", _log.Lines.Select(l => l.Message)));
        Assert.True(await store.SetAsync("password", Password));

        Assert.Equal(Password, await LookUpWithSecretToolAsync(bus));
        var nextRun = await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address);
        Assert.Equal(Password, await nextRun.GetAsync("password"));
        Assert.Null(await nextRun.GetAsync("other"));
        SecretForms.AssertAbsent(Password, _data.AllFileContents());
        Assert.All(_log.Lines, l => Assert.Equal(AppLogLevel.Information, l.Level));
        Assert.Equal(2, _log.Lines.Count(l => l.Message == "The remembered password is kept in the desktop secret store (org.freedesktop.secrets)."));

        Assert.True(await nextRun.DeleteAsync("password"));
        Assert.Null(await store.GetAsync("password"));
        Assert.Equal("", await LookUpWithSecretToolAsync(bus));
    }

    [NeedsSecretStoreFact]
    public async Task A_password_left_in_the_fallback_file_moves_into_the_secret_store_once_there_is_one()
    {
        Assert.True(await new FileCredentialStore(_data.Path, _log).SetAsync("password", Password));
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true);

        var store = await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address);

        Assert.Equal(Password, await store.GetAsync("password"));
        Assert.Equal(Password, await LookUpWithSecretToolAsync(bus));
        Assert.False(File.Exists(_data.File(FileCredentialStore.FileName)));
        SecretForms.AssertAbsent(Password, _data.AllFileContents());
    }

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

    private async Task AssertFallbackToFileAsync(string address)
    {
        var settings = new FileSettingsStore(_data.Path, _log);
        settings.Set("username", "ayse");

        var store = await CredentialStoreFactory.CreateAsync(_data.Path, _log, address);
        Assert.True(await store.SetAsync("password", Password));
        settings.Set("Account", "ayse");

        var file = _data.File(FileCredentialStore.FileName);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(AppLogLevel.Information, line.Level);
        Assert.StartsWith("No desktop secret store is reachable (", line.Message);
        Assert.EndsWith($"); the remembered password is kept in {file}, protected by file permissions alone.", line.Message);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(Password, await new FileCredentialStore(_data.Path, _log).GetAsync("password"));
        SecretForms.AssertAbsent(Password, _data.AllFileContents().Where(f => f.File != file));

        Assert.True(await store.DeleteAsync("password"));
        Assert.Null(await store.GetAsync("password"));
        Assert.Single(_log.Lines);
    }

    private async Task<string> LookUpWithSecretToolAsync(PrivateSessionBus bus)
    {
        var (_, output) = await bus.RunAsync("secret-tool", "lookup", "application", "tallora-merchant", "profile", Path.GetFullPath(_data.Path), "key", "password");
        return output;
    }
}

using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DataDirectoryModeTests : IDisposable
{
    private const UnixFileMode UserOnlyDirectory = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tallora-modes-");

    public void Dispose() => _root.Delete(true);

    [Fact]
    public async Task The_data_directory_is_made_0700_and_its_files_0600()
    {
        // A folder in a folder that does not exist yet; the outer one is an ordinary folder of the user's.
        var data = Path.Combine(_root.FullName, "share", "tallora-merchant");
        var configuration = MerchantConfiguration.Build(["--headless", "--data-dir", data], baseDirectory: _root.FullName,
            environment: new Dictionary<string, string>());
        await using (var app = await MerchantApp.StartAsync(configuration, headless: true))
        {
            app.Services.Settings.Set(SettingKeys.Username, "ayse");
            Assert.True(await app.Services.Credentials.SetAsync(SettingKeys.Password, "gizli"));
        }

        Assert.Equal(UserOnlyDirectory, File.GetUnixFileMode(data));
        foreach (var file in new[] { FileSettingsStore.FileName, AppLog.FileName, FileCredentialStore.FileName })
            Assert.True(File.GetUnixFileMode(Path.Combine(data, file)) == UserOnlyFile, file + " is " + File.GetUnixFileMode(Path.Combine(data, file)));
    }
}

/*
 * Checks the Unix permission bits that the app leaves on its data directory and on what it writes
 * there. One test runs the app inside the test process and looks at three known files. The other
 * runs it as a child process under an open umask and sweeps the whole tree. Both work under a
 * temporary root made for each test and deleted by Dispose.
 */
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Shell;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DataDirectoryModeTests : IDisposable
{
    /// <summary>
    /// Read, write and execute for the owner alone is 0700; a directory needs the execute bit to be
    /// entered. The tests compare for equality, so a missing bit fails as well as an extra one.
    /// </summary>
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
            // A setting and a credential are written so that both stores have a file to check once
            // the app is disposed.
            app.Services.Settings.Set(SettingKeys.Username, "ayse");
            Assert.True(await app.Services.Credentials.SetAsync(SettingKeys.Password, "gizli"));
        }

        Assert.Equal(UserOnlyDirectory, File.GetUnixFileMode(data));
        foreach (var file in new[] { FileSettingsStore.FileName, AppLog.FileName, FileCredentialStore.FileName })
            Assert.True(File.GetUnixFileMode(Path.Combine(data, file)) == UserOnlyFile, file + " is " + File.GetUnixFileMode(Path.Combine(data, file)));
    }

    [Fact]
    public async Task Under_umask_000_every_file_the_app_writes_is_0600_the_saved_QR_image_included()
    {
        // The app runs as a process of its own, so that the mask is its own and no other test's.
        var data = Path.Combine(_root.FullName, "data");
        // Signs up, adds a product and saves its QR image.
        var script = File.ReadAllText(ScriptedRun.PathOf("qr/1-shop-qr.txt"));

        // A umask only takes bits away. With 000 it takes none, so a file that relied on the mask
        // for its privacy would show group or other bits here.
        var (code, output, errors) = await AppProcess.RunAsync(data, script, umask: "000");

        Assert.True(code == 0, $"exit {code}: {output} {errors}");
        // Without this check the sweep below could pass with no image in the tree.
        Assert.True(File.Exists(Path.Combine(data, "SavedSprite.png")), "no saved image: " + output);
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
            Assert.True(File.GetUnixFileMode(file) == UserOnlyFile, file + " is " + File.GetUnixFileMode(file));
        // EnumerateDirectories gives only what lies below its argument, so the data directory
        // itself is put in front.
        foreach (var folder in Directory.EnumerateDirectories(data, "*", SearchOption.AllDirectories).Prepend(data))
            Assert.True(File.GetUnixFileMode(folder) == UserOnlyDirectory, folder + " is " + File.GetUnixFileMode(folder));
    }
}

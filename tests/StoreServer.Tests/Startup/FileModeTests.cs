/*
 * Compares the Unix permission bits of what the server creates with two exact modes, one for
 * folders and one for files. The first test makes a running server produce a database, its WAL
 * companions and one mail, and checks each. The second prepares folders and a database with wider
 * modes and checks that a later start narrows them.
 */
using Microsoft.Extensions.Logging;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Startup;

/// <summary>What the server writes is readable by its owner only: the database holds password hashes and the outbox live reset links.</summary>
public sealed class FileModeTests
{
    /// <summary>
    /// Mode 700: a folder needs the execute bit to be entered.
    /// </summary>
    private const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    /// <summary>
    /// Mode 600. The checks use equality, so a missing owner bit fails as well as an extra one.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task Data_directory_database_outbox_and_mail_are_private_from_the_start()
    {
        await using var store = await TestStore.StartAsync();
        var app = store.NewClient();
        await app.SignUpAsync("ann", email: "ann@example.com");
        Assert.Equal("true", (await app.PostAsync("Tallora//recoverPassword.php", ("email", "ann@example.com"))).Body);

        Assert.Equal(Folder, File.GetUnixFileMode(store.DataDirectory));
        Assert.Equal(Folder, File.GetUnixFileMode(store.Outbox));
        var database = store.Server.DatabasePath;
        Assert.Equal(Private, File.GetUnixFileMode(database));
        Assert.True(File.Exists(database + "-wal"), "the database runs in WAL mode, so its -wal file exists while it is open");
        Assert.Equal(Private, File.GetUnixFileMode(database + "-wal"));
        Assert.Equal(Private, File.GetUnixFileMode(database + "-shm"));
        // Signing up and asking for recovery must leave exactly one file, already written when the
        // reply arrives.
        var mail = Assert.Single(Directory.GetFiles(store.Outbox));
        Assert.EndsWith(".eml", mail);
        Assert.Equal(Private, File.GetUnixFileMode(mail));
    }

    [Fact]
    public async Task Folders_and_database_left_open_by_an_earlier_version_are_tightened()
    {
        using var temp = new TempFolder();
        var data = temp.File("store-server");
        Directory.CreateDirectory(Path.Combine(data, "outbox"));
        // Mode 755, so group and others can list and enter the folders.
        var open = Folder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(data, open);
        File.SetUnixFileMode(Path.Combine(data, "outbox"), open);

        // The first start is there to create the database file, which is then widened.
        await using (var server = await StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = data,
            ConfigureLogging = logging => logging.ClearProviders(),
        }))
        {
            // Mode 644. The block's end stops this server, so the next start finds the file like
            // this.
            File.SetUnixFileMode(server.DatabasePath, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        // The second start has to narrow the existing database, not just create new files with the
        // right mode.
        await using (await StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = data,
            ConfigureLogging = logging => logging.ClearProviders(),
        }))
        {
            Assert.Equal(Folder, File.GetUnixFileMode(data));
            Assert.Equal(Folder, File.GetUnixFileMode(Path.Combine(data, "outbox")));
            Assert.Equal(Private, File.GetUnixFileMode(Path.Combine(data, StoreServerHost.DatabaseFileName)));
        }
    }
}

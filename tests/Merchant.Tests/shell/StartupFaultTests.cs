/*
 * Starts MerchantApp headless with a broken database, an unusable data directory or a bad store
 * address, then reads the result through a UiDriver and the app's log. Each test prepares the
 * fault on disk or in the arguments before StartAsync, and steps the driver once before it reads
 * the screen. Where files were damaged, it also checks that they are unchanged afterwards. The
 * case without a display runs the app as a separate process, because its exit code and error
 * output are what is tested.
 */
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Toolkit.Driving;

namespace Tallora.Merchant.Tests.Shell;

/// <summary>Start-up faults end in an open app and a clear line, with the merchant's files left where they are.</summary>
public class StartupFaultTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, as xUnit creates an instance per test. The data path below it
    /// does not exist at first, so a test can make it a folder, a file or nothing.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tallora-startup-faults-");
    private string Data => Path.Combine(_root.FullName, "data");
    /// <summary>
    /// Must be the path at which the embedded server looks for its database; with another name the
    /// damage would go unnoticed and the server would start.
    /// </summary>
    private string Database => Path.Combine(Data, StoreServerConnection.EmbeddedServerFolder, "tallora-store.db");

    public void Dispose() => _root.Delete(true);

    private static async Task<MerchantApp> StartAsync(params string[] args)
    {
        // The empty environment keeps variables of the machine running the tests from changing the
        // configuration.
        var configuration = MerchantConfiguration.Build(["--headless", .. args], baseDirectory: Path.GetTempPath(),
            environment: new Dictionary<string, string>());
        return await MerchantApp.StartAsync(configuration, headless: true);
    }

    /// <summary>
    /// A missing text becomes an empty string, so the assertions fail with a readable message.
    /// </summary>
    private static string StoreStatus(UiDriver driver) => driver.TextOf("StoreStatus") ?? "";

    // The sign-in button still ends in the window's refusal, not in a button that stays pressed.
    private static void AssertSignInIsRefused(UiDriver driver)
    {
        // The notification may take some time to appear, so the driver waits up to ten seconds for
        // it.
        driver.Type("Card/SignInWindow/UserName", "ayse");
        driver.Type("Card/SignInWindow/Password", "gizli");
        driver.Click("Card/SignInWindow/SignInButton");
        Assert.True(driver.WaitUntil(() => driver.Find("Notification").IsActiveInHierarchy, TimeSpan.FromSeconds(10)),
            "no notification after the sign-in");
    }

    /// <summary>
    /// Each name selects a branch in the test below, where a name not tested for explicitly falls
    /// through to the "truncated" bytes.
    /// </summary>
    public static TheoryData<string> DamagedDatabases => new() { "corrupt", "truncated", "wrong-schema", "directory" };

    [Theory]
    [MemberData(nameof(DamagedDatabases))]
    public async Task A_damaged_embedded_database_leaves_the_app_open_saying_the_server_could_not_start(string damage)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Database)!);
        // "directory" puts a folder where the file belongs, and "corrupt" is 8192 bytes that do
        // not begin with the SQLite signature. "truncated" has the 16 signature bytes and four
        // more, far short of the 100-byte header.
        if (damage == "directory") Directory.CreateDirectory(Database);
        else if (damage == "wrong-schema") OtherDatabase(Database);
        else await File.WriteAllBytesAsync(Database, damage == "corrupt"
            ? Enumerable.Repeat((byte)'x', 8192).ToArray()
            // The first page of an SQLite file, cut short.
            : [.. "SQLite format 3\0"u8, 0x10, 0x00, 0x01, 0x01]);
        // Taken before the app starts, to be compared at the end. A directory has no bytes to
        // read, so its existence is checked instead.
        var before = damage == "directory" ? [] : await File.ReadAllBytesAsync(Database);

        await using var app = await StartAsync("--data-dir", Data);
        var driver = new UiDriver(app.Host);
        driver.Step();

        Assert.Equal("Sign In", driver.ScreenName);
        Assert.StartsWith("The embedded store server could not start", StoreStatus(driver));
        // Exactly one error line is allowed, so the same fault must not be logged twice.
        var line = Assert.Single(app.Log.Lines, l => l.Level == AppLogLevel.Error);
        Assert.Contains(Path.Combine(Data, StoreServerConnection.EmbeddedServerFolder), line.Message);
        AssertSignInIsRefused(driver);
        // Nothing is deleted or moved: the data may still be recoverable.
        if (damage == "directory") Assert.True(Directory.Exists(Database));
        else Assert.Equal(before, await File.ReadAllBytesAsync(Database));
    }

    // A sound SQLite file of some other program.
    private static void OtherDatabase(string path)
    {
        // With pooling, the connection could keep the file open after it is disposed and get in
        // the way of the app that opens it next.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE recipes (name TEXT, minutes INTEGER); INSERT INTO recipes VALUES ('bread', 240);";
        command.ExecuteNonQuery();
    }

    [Fact]
    public async Task A_data_directory_that_is_a_file_leaves_the_app_open_and_names_the_directory()
    {
        // A file at this path makes it impossible to create the data directory there.
        await File.WriteAllTextAsync(Data, "not a folder");

        await using var app = await StartAsync("--data-dir", Data);
        var driver = new UiDriver(app.Host);
        driver.Step();

        Assert.Equal("Sign In", driver.ScreenName);
        // Other error lines are allowed here, since the embedded server fails as a consequence and
        // may log its own.
        Assert.Contains(app.Log.Lines, l => l.Level == AppLogLevel.Error && l.Message.StartsWith($"The data directory {Data} cannot be used"));
        Assert.StartsWith("The embedded store server could not start", StoreStatus(driver));
        Assert.Equal("not a folder", await File.ReadAllTextAsync(Data));
    }

    /// <summary>
    /// The rows are text without a scheme, a bare path, and a well-formed address whose scheme is
    /// not HTTP.
    /// </summary>
    [Theory]
    [InlineData("notaurl")]
    [InlineData("/relative/")]
    [InlineData("ftp://files.example.test/")]
    public async Task An_unusable_store_address_is_a_configuration_error_in_the_log_and_on_the_sign_in_screen(string address)
    {
        await using var app = await StartAsync("--data-dir", Data, "--Store:BaseAddress=" + address);
        var driver = new UiDriver(app.Host);
        driver.Step();

        // A bad address must not fall back to the embedded server: the store counts as external
        // and no server folder is created.
        Assert.False(app.Store.IsEmbedded);
        Assert.False(Directory.Exists(Path.Combine(Data, StoreServerConnection.EmbeddedServerFolder)));
        Assert.Contains(app.Log.Lines, l => l.Level == AppLogLevel.Error && l.Message.Contains("Store:BaseAddress") && l.Message.Contains(address));
        Assert.Contains("Store:BaseAddress", StoreStatus(driver));
        Assert.Contains(address, StoreStatus(driver));
    }

    [Fact]
    public async Task Without_a_display_the_app_says_so_in_one_sentence_and_exits_with_1()
    {
        var run = await AppProcess.RunWindowedWithoutDisplayAsync(Data);

        Assert.Equal(1, run.ExitCode);
        // Informational lines are set aside, and what remains must be a single line, so a stack
        // trace would fail the test.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.Contains(" INFO "));
        Assert.StartsWith("The window could not be opened: ", line);
    }
}

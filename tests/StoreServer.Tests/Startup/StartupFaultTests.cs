/*
 * Starts the server inside the test process with bad databases, folders, addresses or options, and
 * checks the StoreServerStartupException that comes out. The private StartAsync makes the attempt
 * for most tests, MakeBadDatabaseAsync prepares the unusable databases, and Snapshot compares the
 * data folder before and after. One test goes the other way: it strips a real database back to an
 * older shape and expects the server to take it over. Sample databases are made by running a real
 * server or plain SQL, and both close the file before the test goes on.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Tallora.StoreServer.Tests.Support;
using Xunit.Abstractions;

namespace Tallora.StoreServer.Tests.Startup;

/// <summary>Each way the server cannot start ends in one exception type whose message is one sentence, and leaves the data as it was.</summary>
public sealed class StartupFaultTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder temp = new();

    /// <summary>
    /// The first value picks a branch of MakeBadDatabaseAsync, and the second is how the reason in
    /// the message must begin. "a folder" has no case of its own and lands in the default branch,
    /// so a mistyped kind would also produce a folder.
    /// </summary>
    public static TheoryData<string, string> BadDatabases => new()
    {
        { "corrupt", "file is not a database" },
        { "truncated", "database disk image is malformed" },
        { "wrong schema", "its \"accounts\" table lacks columns this server needs" },
        { "another application's tables", "it has tables of another kind" },
        { "a folder", "it is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(BadDatabases))]
    public async Task A_database_the_server_cannot_use_is_refused_by_name_and_left_untouched(string kind, string cause)
    {
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var database = Path.Combine(data, StoreServerHost.DatabaseFileName);
        await MakeBadDatabaseAsync(kind, database);
        // Taken after the bad database is made and before the server touches it. It covers the
        // whole folder, so a journal or backup file left beside the database would also fail the
        // comparison.
        var before = Snapshot(data);

        var fault = await Assert.ThrowsAsync<StoreServerStartupException>(() => StartAsync(data));

        // Only the start is compared because more detail may follow the cause; AssertOneSentence
        // then checks the form of the whole message.
        Assert.StartsWith($"The store database {database} is not a database this server can use: {cause}", fault.Message);
        AssertOneSentence(fault.Message);
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public async Task A_database_from_before_version_numbers_is_taken_over_with_its_data()
    {
        var data = temp.File("data");
        await MakeFilledDatabaseAsync(data);
        // Removes tables, indexes and a column from a current database to give it the older shape.
        // SQLite refuses to drop a column that an index uses, so keep the index drops ahead of
        // DROP COLUMN. The last statement takes the file out of WAL mode if it was in it.
        await RunSqlAsync(Path.Combine(data, StoreServerHost.DatabaseFileName), """
            DROP TABLE schema_version; DROP TABLE sign_in_failures; DROP TABLE request_counts; DROP INDEX one_time_tokens_account;
            DROP INDEX accounts_nfc_name; ALTER TABLE accounts DROP COLUMN name_key; PRAGMA journal_mode=DELETE;
            """);

        await using var server = await StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = data,
            PasswordHashIterations = 1_000,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        using var client = new StoreClient(server.BaseAddress);
        // This succeeds only if the account created before the tables were dropped is still there
        // with a usable password.
        await client.SignInAsync("ann");

        // MakeFilledDatabaseAsync added 300 products, so the reply splits into 300 * 4 + 1 = 1201
        // values, the last one empty, and Parse returns 300 rows.
        Assert.Equal(300, Catalogue.Parse((await client.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body).Count);
        // A failed sign-in must get its ordinary answer on the upgraded database too, not an error
        // about a missing table.
        Assert.Equal("Wrong user name or password.", (await client.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "wrong"))).Body);
    }

    [Fact]
    public async Task A_data_directory_that_is_a_file_is_refused_and_the_file_kept()
    {
        var data = temp.File("data");
        await File.WriteAllTextAsync(data, "merchant notes");

        var fault = await Assert.ThrowsAsync<StoreServerStartupException>(() => StartAsync(data));

        Assert.Equal($"The store data directory {data} cannot be used: it is a file, not a folder.", fault.Message);
        Assert.Equal("merchant notes", await File.ReadAllTextAsync(data));
    }

    [Fact]
    public async Task A_data_directory_that_cannot_be_written_is_refused()
    {
        if (StandaloneServer.RunningAsRoot)
        {
            // Root writes anywhere, so the embedded case cannot be shown in this process; the standalone test runs it as another user.
            output.WriteLine("Skipped in-process: running as root, which ignores folder modes. See The_standalone_server_refuses_an_unwritable_data_directory.");
            // The test counts as passed here without having checked anything.
            return;
        }

        var data = temp.File("data");
        Directory.CreateDirectory(data);
        // Mode 0500: the folder can be listed and entered, but no file can be created in it.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var fault = await Assert.ThrowsAsync<StoreServerStartupException>(() => StartAsync(data));

        Assert.Equal($"The store data directory {data} cannot be written: permission denied.", fault.Message);
    }

    [Fact]
    public async Task An_address_in_use_is_refused_with_the_setting_named()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // The endpoint holds the real port only after Start; before that it would still say 0.
        var url = $"http://127.0.0.1:{((IPEndPoint)taken.LocalEndpoint).Port}";

        var fault = await Assert.ThrowsAsync<StoreServerStartupException>(() => StartAsync(temp.File("data"), url));

        Assert.Equal($"The server cannot listen on {url} (Server:Urls): the address is already in use.", fault.Message);
    }

    /// <summary>
    /// The rows fail for different reasons: the first has no scheme, the second is a well-formed
    /// address with the wrong scheme, and the third has a port above 65535, the highest there is.
    /// </summary>
    [Theory]
    [InlineData("notaurl", "Server:Urls")]
    [InlineData("ftp://127.0.0.1:0", "Server:Urls")]
    [InlineData("http://127.0.0.1:99999", "Server:Urls")]
    public async Task Listen_addresses_that_are_not_web_addresses_are_refused(string urls, string setting)
    {
        var fault = await Assert.ThrowsAsync<StoreServerStartupException>(() => StartAsync(temp.File("data"), urls));

        Assert.StartsWith($"The setting {setting} has the value \"{urls}\", which this server cannot use: ", fault.Message);
        AssertOneSentence(fault.Message);
        // This holds only while the address is checked before the data directory is created, so
        // keep that order in the host's start.
        Assert.False(Directory.Exists(temp.File("data")), "nothing is created for a server that cannot start");
    }

    [Fact]
    public async Task A_fault_no_check_foresaw_still_arrives_as_the_start_up_exception()
    {
        // An options hook that throws stands for any fault inside the host's own start.
        var fault = await Assert.ThrowsAsync<StoreServerStartupException>(() => StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = temp.File("data"),
            ConfigureLogging = _ => throw new InvalidOperationException("Logging is broken here. Second sentence."),
        }));

        // The hook's message has two sentences and only the first may reach the operator. The
        // whole original stays available as the inner exception.
        Assert.Equal("The store server could not start: Logging is broken here.", fault.Message);
        Assert.IsType<InvalidOperationException>(fault.InnerException);
    }

    public void Dispose() => temp.Dispose();

    internal static void AssertOneSentence(string message)
    {
        Assert.DoesNotContain('\n', message);
        Assert.EndsWith(".", message);
        Assert.DoesNotContain("Exception", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Made for calls that are expected to throw. If the server does start, it is stopped again
    /// before the method returns, so the failing test leaves none running and the returned server
    /// is already disposed. The default port 0 keeps parallel tests from colliding.
    /// </summary>
    private static async Task<RunningStoreServer> StartAsync(string data, string urls = "http://127.0.0.1:0")
    {
        var server = await StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = data,
            Urls = urls,
            PasswordHashIterations = 1_000,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        await server.DisposeAsync();
        return server;
    }

    private static async Task MakeBadDatabaseAsync(string kind, string path)
    {
        switch (kind)
        {
            case "corrupt":
                // 16 characters repeated 2048 times give 32,768 bytes without SQLite's file
                // header.
                await File.WriteAllTextAsync(path, string.Concat(Enumerable.Repeat("not a database; ", 2048)));
                break;
            case "truncated":
                await MakeFilledDatabaseAsync(Path.GetDirectoryName(path)!);
                var bytes = await File.ReadAllBytesAsync(path);
                // The first half keeps the header, so SQLite still takes the file for a database
                // and fails only when it finds pages missing. That gives "malformed" where the
                // corrupt case gives "not a database".
                await File.WriteAllBytesAsync(path, bytes[..(bytes.Length / 2)]);
                break;
            case "wrong schema":
                // The table has a name the server uses but not its columns, so a check of table
                // names alone would let it through.
                await RunSqlAsync(path, "CREATE TABLE accounts (id INTEGER PRIMARY KEY, nickname TEXT); INSERT INTO accounts (nickname) VALUES ('ann');");
                break;
            case "another application's tables":
                await RunSqlAsync(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT); INSERT INTO notes (text) VALUES ('keep me');");
                break;
            default:
                Directory.CreateDirectory(path);
                // The file inside gives Snapshot some content to compare, so emptying or replacing
                // the folder would be noticed.
                await File.WriteAllTextAsync(Path.Combine(path, "inside"), "kept");
                break;
        }
    }

    // A real database of this server, big enough that half of it misses pages that hold rows.
    private static async Task MakeFilledDatabaseAsync(string data)
    {
        // The block stops the server before the method returns, because callers go on to cut,
        // alter or reopen the database file.
        await using (var server = await StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = data,
            PasswordHashIterations = 1_000,
            ConfigureLogging = logging => logging.ClearProviders(),
        }))
        {
            using var client = new StoreClient(server.BaseAddress);
            await client.SignUpAsync("ann");
            for (var i = 0; i < 300; i++)
            {
                // Each name has at least 50 characters ("Product 0 " plus 40), so the names alone
                // fill 15,000 bytes and spread over several database pages.
                await client.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", $"Product {i} {new string('x', 40)}"), ("price", "1"), ("stock", "2"));
            }
        }

        // The server's stop has closed its own pooled connections. Never ClearAllPools here: it clears the pools of
        // the servers of tests running alongside, and can close a connection one of their requests has just opened.
    }

    private static async Task RunSqlAsync(string path, string sql)
    {
        // With pooling off, disposing the connection really closes the file, so no idle handle is
        // left when the test takes its snapshot or starts a server on it. SQLite creates the file
        // if it is missing.
        await using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
    }

    // Every file's path and bytes, so a test sees that nothing was changed, moved or removed.
    private static string Snapshot(string folder) =>
        string.Join("\n", Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => File.Exists(p) ? $"{p} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))}" : p));
}

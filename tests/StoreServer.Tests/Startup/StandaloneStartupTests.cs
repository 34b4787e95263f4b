/*
 * Runs the store server as a program of its own with one start-up fault per test and checks what
 * an operator would see. Each test builds its fault in a temporary folder, passes the matching
 * arguments to RunAsync, which starts the process with a home folder of its own, and hands the
 * exit code and both output streams to AssertRefused. Tests of faults in the data directory also
 * check that the refused start left its contents alone.
 */
using System.Net;
using System.Net.Sockets;
using Tallora.StoreServer.Tests.Support;
using Xunit.Abstractions;

namespace Tallora.StoreServer.Tests.Startup;

/// <summary>The standalone program prints one sentence on standard error and exits 1 for each start-up fault, with no trace.</summary>
public sealed class StandaloneStartupTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no two cases share a data
    /// or home folder.
    /// </summary>
    private readonly TempFolder temp = new();

    [Theory]
    [InlineData("--Server:Smtp:Port=abc", "The setting Server:Smtp:Port has the value \"abc\", which this server cannot use: a whole number is needed.")]
    [InlineData("--Server:RequireActivation=maybe", "The setting Server:RequireActivation has the value \"maybe\", which this server cannot use: true or false is needed.")]
    [InlineData("--Server:PublicAddress=/relative/", "The setting Server:PublicAddress has the value \"/relative/\", which this server cannot use: an absolute http or https address is needed.")]
    [InlineData("--urls=notaurl", "The setting Server:Urls has the value \"notaurl\", which this server cannot use: an address such as http://127.0.0.1:8080 is needed.")]
    [InlineData("--database=Host=127.0.0.1;Password=hunter2;Colour=blue", "The setting Server:Database is not a PostgreSQL connection string this server can use: \"colour\" is not a key it knows, or its value is not of the right kind.")]
    [InlineData("--Server:MaxFailedSignIns=0", "The setting Server:MaxFailedSignIns has the value \"0\", which this server cannot use: at least 1 is needed.")]
    [InlineData("--Server:StopGraceMilliseconds=-5", "The setting Server:StopGraceMilliseconds has the value \"-5\", which this server cannot use: 0 to 600000 is needed.")]
    [InlineData("--Server:Smtp:UseTls=false", "The setting Server:Smtp:UseTls has the value \"false\", which this server cannot use: mail goes out over STARTTLS only, so the setting must be true or left out.")]
    public async Task A_bad_setting_ends_the_program_with_one_sentence(string setting, string sentence)
    {
        // The setting under test comes last because the "--urls=notaurl" row repeats a key given
        // just before it, and the expected sentence quotes the later value.
        var run = await RunAsync(null, "--data-dir", temp.File("data"), "--urls", "http://127.0.0.1:0", setting);

        AssertRefused(run, sentence);
    }

    [Fact]
    public async Task A_trusted_mail_certificate_file_without_a_certificate_ends_the_program_with_one_sentence()
    {
        var pem = temp.File("authority.pem");
        // The file exists and can be read but has no PEM block, so the refusal must come from its
        // content and not from a missing file.
        File.WriteAllText(pem, "not a certificate\n");

        var run = await RunAsync(null, "--data-dir", temp.File("data"), "--urls", "http://127.0.0.1:0", "--Server:Smtp:TrustedCertificate=" + pem);

        AssertRefused(run, $"The certificate file {pem} of Server:Smtp:TrustedCertificate holds no PEM certificate.");
    }

    [Fact]
    public async Task A_port_in_use_ends_the_program_with_one_sentence()
    {
        // Port 0 lets the system pick a free port. The listener lives until the method ends, so
        // the port is still taken when the child process tries to bind it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var url = $"http://127.0.0.1:{((IPEndPoint)taken.LocalEndpoint).Port}";

        var run = await RunAsync(null, "--data-dir", temp.File("data"), "--urls", url);

        AssertRefused(run, $"The server cannot listen on {url} (Server:Urls): the address is already in use.");
    }

    [Fact]
    public async Task A_corrupt_database_ends_the_program_with_one_sentence_and_stays_in_place()
    {
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var database = Path.Combine(data, StoreServerHost.DatabaseFileName);
        // 15 characters repeated 1000 times give 15,000 bytes that do not begin with SQLite's file
        // header, which SQLite reports as "file is not a database".
        await File.WriteAllTextAsync(database, string.Concat(Enumerable.Repeat("merchant data? ", 1000)));

        var run = await RunAsync(null, "--data-dir", data, "--urls", "http://127.0.0.1:0");

        AssertRefused(run, $"The store database {database} is not a database this server can use: file is not a database.");
        // A server that replaced the bad file with a new database would lose the merchant's data,
        // so the text must come back unchanged.
        Assert.Equal(string.Concat(Enumerable.Repeat("merchant data? ", 1000)), await File.ReadAllTextAsync(database));
    }

    [Fact]
    public async Task The_standalone_server_refuses_an_unwritable_data_directory()
    {
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        string? user = null;
        if (StandaloneServer.RunningAsRoot)
        {
            // Root ignores modes, so the program runs as "nobody", for whom a root-owned 0755 folder is read-only.
            if (StandaloneServer.CannotRunAs("nobody") is { } reason)
            {
                // Returning here makes xUnit count the test as passed, so this line is the only
                // sign that nothing was checked.
                output.WriteLine($"Skipped: running as root and {reason}.");
                return;
            }

            user = "nobody";
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }
        else
        {
            // Mode 0500 lets the owner list and enter the folder but not create anything in it.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        var run = await RunAsync(user, "--data-dir", data, "--urls", "http://127.0.0.1:0");

        AssertRefused(run, $"The store data directory {data} cannot be written: permission denied.");
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    public void Dispose() => temp.Dispose();

    private Task<(int ExitCode, string Output, string Errors)> RunAsync(string? user, params string[] args)
    {
        var home = temp.File("home");
        Directory.CreateDirectory(home);
        return StandaloneServer.RunAsync(home, user, args);
    }

    /// <summary>
    /// The sentence is compared as a whole, so a stack trace or a second line on standard error
    /// fails the test. Only newlines at the end are trimmed. The exit code is compared last, so a
    /// wrong message shows up first in the failure.
    /// </summary>
    private static void AssertRefused((int ExitCode, string Output, string Errors) run, string sentence)
    {
        Assert.Equal(string.Empty, run.Output);
        Assert.Equal(sentence, run.Errors.TrimEnd('\n'));
        Assert.Equal(1, run.ExitCode);
    }
}

/*
 * Runs real server processes through StoreServerConnection and watches them from outside, by
 * process id, log lines and HTTP replies. The connection picks its address when it is started, the
 * process listens on it later, and disposing the connection ends the process. The tests cover a
 * crash and restart, the reserved port, the mail service, the sudden death of the app, and the
 * text lines of EmbeddedServerLines. Stat reads /proc for ChildrenOf and IsGone, and Until polls
 * for changes that give the test nothing to await.
 */
using System.Diagnostics;
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Shell;

/// <summary>The embedded store server runs in a process of its own, which lives exactly as long as the app.</summary>
public class EmbeddedServerProcessTests : IDisposable
{
    /// <summary>
    /// Applies to each wait separately, not to a whole test, so a test with several waits may take
    /// longer than this before it fails.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("tallora-server-process-");

    public void Dispose() => _data.Delete(true);

    /// <summary>
    /// Each read builds the settings anew, over the same temporary directory.
    /// </summary>
    private MerchantSettings Settings => MerchantConfiguration.Build(["--data-dir", _data.FullName], baseDirectory: _data.FullName,
        environment: new Dictionary<string, string>()).Settings;

    [Fact]
    public async Task A_server_process_that_dies_is_reported_started_again_on_its_port_and_stopped_with_the_app()
    {
        // The console side is discarded; the test reads what was logged through Lines.
        var log = new AppLog(null, TextWriter.Null);
        var connection = StoreServerConnection.Start(Settings, log);
        using var inner = new StoreHttpClient();
        // This test never calls Launch itself: its first request goes through this client, which
        // is given the connection, and by the time the reply is in, ServerProcess is set.
        var http = new WaitingStoreHttpClient(inner, connection);
        var paths = new StorePaths(connection.Addresses);
        int first;
        try
        {
            var before = await http.PostFormAsync(paths.Register,
                [new("user", "ayse"), new("password", "gizli-Şifre1"), new("email", "ayse@example.com")], ReplyLimit.Message).WaitAsync(Bound);
            Assert.Equal("Account created! You can log in now.", before.Text);
            first = connection.ServerProcess!.ProcessId;
            // A different id from the test's own shows that the server does not run inside the
            // calling process.
            Assert.NotEqual(Environment.ProcessId, first);

            // The process is killed behind the connection's back, so the connection has to notice
            // the exit itself. The using only releases the handle.
            using (var server = Process.GetProcessById(first)) server.Kill();

            // A new id alone is not enough, because a process exists before it has finished
            // starting. The condition therefore also waits for Started and for the connection to
            // report no problem.
            await Until(() => connection.ServerProcess is { } p && p.ProcessId != first && p.Started.IsCompleted && connection.Problem == null,
                "the server process to be started again");
            Assert.Contains(log.Lines, l => l.Level == AppLogLevel.Error
                && l.Message.StartsWith("The embedded store server stopped unexpectedly (exit code ", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Message == $"The embedded store server listens again on {connection.Addresses.BaseAddress}.");
            // The same port, the same database: the account made before is still there.
            var again = await http.PostFormAsync(paths.Register,
                [new("user", "ayse"), new("password", "gizli-Şifre1"), new("email", "ayse@example.com")], ReplyLimit.Message).WaitAsync(Bound);
            // The same registration succeeded before the kill, so this refusal can only come from
            // data that outlived the first process.
            Assert.Equal("This user name is already in use.", again.Text);
        }
        finally
        {
            // In the finally block, so that a failed assertion above does not leave a server
            // process running. It must also come before the check below, which expects the process
            // to have ended.
            await connection.DisposeAsync();
        }
        // ServerProcess still gives the last process after disposal. This is the restarted one,
        // not the one killed above.
        var last = connection.ServerProcess!.ProcessId;
        Assert.True(IsGone(last), $"the server process {last} outlived the connection");
    }

    [Fact]
    public async Task The_port_picked_for_the_server_is_handed_to_no_other_socket_before_the_server_listens_on_it()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var log = new AppLog(null, TextWriter.Null);
        await using var connection = StoreServerConnection.Start(Settings, log);
        // The address is already known here, before Launch is called.
        int port = connection.Addresses.BaseAddress!.Port;

        // Other tests' servers and clients take ports from the kernel all the while the server's process starts.
        for (int i = 0; i < 2000; i++)
        {
            using var other = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
                System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            // Port 0 lets the kernel choose a free port. Each socket is closed at the end of its
            // turn, so the loop holds at most one port at a time.
            other.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
            Assert.NotEqual(port, ((System.Net.IPEndPoint)other.LocalEndPoint!).Port);
        }

        // Launched only after the loop, so that all 2000 binds fall between the choice of the port
        // and the server listening on it.
        connection.Launch();
        await connection.Ready.WaitAsync(Bound);
        Assert.Null(connection.Problem);
        // Equal addresses show that the server took the reserved port and did not move to another.
        Assert.Equal(connection.Addresses.BaseAddress, connection.ServerProcess!.BaseAddress);
    }

    [Fact]
    public async Task The_mail_service_is_asked_for_on_first_use_and_answers_with_a_login_of_this_run()
    {
        var log = new AppLog(null, TextWriter.Null);
        await using var connection = StoreServerConnection.Start(Settings, log);
        connection.Launch();
        await connection.Ready.WaitAsync(Bound);
        // Being ready covers the store server only; the mail service is still absent until
        // SubmissionAsync asks for it.
        Assert.Null(connection.Submission);

        var service = await connection.SubmissionAsync().WaitAsync(Bound);

        Assert.NotNull(service);
        // The property gives the same instance afterwards, so the answer is kept by the
        // connection.
        Assert.Same(service, connection.Submission);
        Assert.Equal(("127.0.0.1", "merchant@localhost", "support@localhost"), (service.Host, service.Sender, service.Recipient));
        Assert.True(File.Exists(service.AuthorityCertificatePath), service.AuthorityCertificatePath);
        Assert.NotEmpty(service.Password.Reveal());
    }

    [Fact]
    public async Task The_server_process_ends_when_the_app_is_killed()
    {
        if (!OperatingSystem.IsLinux()) return;
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { typeof(MerchantApp).Assembly.Location, "--headless", "--data-dir", Path.Combine(_data.FullName, "app") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child would inherit these variables and could be configured by them. ToList copies
        // the names first, because the loop removes entries from the collection they come from.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        // Keeps the address of the user's session bus out of the child's environment.
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        using var app = Process.Start(start)!;
        int child;
        try
        {
            // The result is set on the thread that delivers the output; this option keeps the rest
            // of the test from running on that thread.
            var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            app.ErrorDataReceived += (_, e) =>
            {
                // Data is null when the stream ends, hence the null-conditional call. TrySetResult
                // does nothing if the text appears a second time.
                if (e.Data?.Contains("the embedded store server listens on", StringComparison.Ordinal) == true) listening.TrySetResult();
            };
            // The output is not needed but must be read, or a full pipe would block the app.
            app.OutputDataReceived += (_, _) => { };
            app.BeginErrorReadLine();
            app.BeginOutputReadLine();
            await listening.Task.WaitAsync(Bound);
            // Taken while the app lives, since the parent id is the only link used to find the
            // server and it changes once the parent is gone. No child, or more than one, fails
            // here.
            child = Assert.Single(ChildrenOf(app.Id));
        }
        finally
        {
            // SIGKILL: the app runs none of its own stopping code.
            app.Kill();
            await app.WaitForExitAsync();
        }

        await Until(() => IsGone(child), $"the server process {child} to end after the app was killed");
    }

    [Theory]
    [InlineData("/tmp/plain/store-server")]
    [InlineData("/tmp/a folder\twith a tab\nand a new line/100% ğüşİöç")]
    public void Lines_carry_any_path_and_message_whole(string text)
    {
        // The second case holds a tab, a line break, a percent sign and non-ASCII letters, and
        // must come back unchanged after being written and parsed.
        Assert.True(EmbeddedServerLines.TryListening(EmbeddedServerLines.Listening(new Uri("http://127.0.0.1:5000/"), text), out var address, out var outbox));
        Assert.Equal((new Uri("http://127.0.0.1:5000/"), text), (address, outbox));
        var line = EmbeddedServerLines.Failed(text);
        Assert.DoesNotContain('\n', line);
        Assert.True(EmbeddedServerLines.TryFailed(line, out var message));
        Assert.Equal(text, message);
        // A failure line must not be taken for either of the other kinds.
        Assert.False(EmbeddedServerLines.TryListening(line, out _, out _));
        Assert.False(EmbeddedServerLines.TryMail(line, out _));
    }

    // The processes whose parent is `pid`, from /proc.
    private static List<int> ChildrenOf(int pid) =>
        [.. Directory.EnumerateDirectories("/proc")
            .Select(d => int.TryParse(Path.GetFileName(d), out var id) ? id : 0)
            .Where(id => id > 0 && Stat(id) is { } stat && stat.Parent == pid)];

    // Ended: no such process any more, or a zombie that only waits to be reaped.
    private static bool IsGone(int pid) => Stat(pid) is not { } stat || stat.State == 'Z';

    /// <summary>
    /// Returns null when the entry cannot be read, which IsGone counts as ended and ChildrenOf
    /// leaves out.
    /// </summary>
    private static (char State, int Parent)? Stat(int pid)
    {
        try
        {
            // "pid (name) S ppid ...": the name may hold spaces and parentheses, so the fields are read after the last ")".
            var text = File.ReadAllText($"/proc/{pid}/stat");
            // For "12 (a) b) S 7 ..." the last ")" is the one before " S"; two characters further
            // the rest is "S 7 ...", giving state 'S' and parent 7.
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            return (fields[0][0], int.Parse(fields[1]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A process may end between the listing of /proc and this read, so a failed read is an
            // ordinary answer here.
            return null;
        }
    }

    // Polls the condition until it holds, within the bound.
    private static async Task Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Checked only after the condition has failed, and the condition is tried again after
            // each delay, so one that comes true during the last delay still passes.
            if (clock.Elapsed > Bound) throw new Xunit.Sdk.XunitException("Timed out waiting for " + what + ".");
            await Task.Delay(10);
        }
    }
}

/*
 * Runs real shell commands through ChildProcess.RunAsync to pin down its two outcomes: a program
 * that ends by itself yields its exit code and both output streams, and one past its limit raises
 * TimeoutException with its descendants gone. The timeout tests have the child write a
 * descendant's pid into the test's temp directory, then look that pid up afterwards.
 */
using System.Diagnostics;
using Tallora.Merchant.Tests.Shell.Platform;

namespace Tallora.Merchant.Tests.Support;

public sealed class ChildProcessTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task A_program_that_exits_gives_its_code_and_what_it_printed()
    {
        var start = new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", "echo out; echo err >&2; exit 3" } };

        Assert.Equal((3, "out\n", "err\n"), await ChildProcess.RunAsync(start, TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public async Task A_program_past_its_limit_is_killed_with_the_processes_it_started()
    {
        var pidFile = _dir.File("grandchild.pid");
        // The background sleep is a grandchild of the test; $! is its pid, and wait keeps the
        // shell alive until the limit passes.
        var start = new ProcessStartInfo("/bin/sh")
        {
            ArgumentList = { "-c", $"sleep 300 & echo $! > '{pidFile}'; echo started; wait" },
        };

        var timeout = await Assert.ThrowsAsync<TimeoutException>(() => ChildProcess.RunAsync(start, TimeSpan.FromSeconds(1)));

        // Output printed before the kill must survive in the exception's message.
        Assert.Contains("started", timeout.Message);
        AssertGone(int.Parse(File.ReadAllText(pidFile).Trim()));
    }

    [Fact]
    public async Task Under_xvfb_run_the_Xvfb_server_goes_too()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) return;
        var pidFile = _dir.File("xvfb.pid");
        // Xvfb writes its pid into the display's lock file; the program copies it out, then outstays its limit.
        var start = new ProcessStartInfo("/usr/bin/xvfb-run")
        {
            ArgumentList = { "-a", "/bin/sh", "-c", $"cat \"/tmp/.X${{DISPLAY#:}}-lock\" > '{pidFile}'; echo started; sleep 300" },
        };

        await Assert.ThrowsAsync<TimeoutException>(() => ChildProcess.RunAsync(start, TimeSpan.FromSeconds(5)));

        AssertGone(int.Parse(File.ReadAllText(pidFile).Trim()));
    }

    // Killed and reaped: no such process any more, or at most a zombie on its way out.
    private static void AssertGone(int pid)
    {
        try
        {
            // GetProcessById throws ArgumentException when no process has the pid, which counts as
            // success; one still found gets 30 seconds to end.
            using var process = Process.GetProcessById(pid);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), $"process {pid} is still running");
        }
        catch (ArgumentException)
        {
            // It is gone.
        }
    }
}

/*
 * Runs the app as a process of its own, driven by a short script, and judges it by exit code,
 * output, errors and the files it leaves in its data directory. Runs given the same directory
 * share stored settings, which is how one run can see what another saved.
 */
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Shell;

public class AppProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each starts with an empty directory, removed
    /// again in Dispose.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tallora-process-");
    private string Data => Path.Combine(_root.FullName, "data");

    public void Dispose() => _root.Delete(true);

    [Fact]
    public async Task A_name_stored_by_one_run_shows_on_Main_in_the_next()
    {
        var first = await AppProcess.RunAsync(Data, "setting username ayse\n");
        Assert.True(first.ExitCode == 0, first.Errors);

        // The expect step does the checking inside the app; a mismatch comes back as a non-zero
        // exit code.
        var second = await AppProcess.RunAsync(Data, "open Loading\nwait-screen Main\nexpect UserTX ayse\n");
        Assert.True(second.ExitCode == 0, second.Errors);
        Assert.Equal("", second.Output);
    }

    [Fact]
    public async Task A_corrupt_settings_file_is_moved_aside_logged_and_the_app_still_starts()
    {
        Directory.CreateDirectory(Data);
        // JSON cut off after the key, so it cannot be parsed.
        await File.WriteAllTextAsync(Path.Combine(Data, "settings.json"), "{ \"username\": ");

        var run = await AppProcess.RunAsync(Data, "expect-screen Sign In\nexpect Card/SignInWindow/UserName\n");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Single(Directory.GetFiles(Data, "settings.json.unreadable-*"));
        Assert.Contains("could not be read", File.ReadAllText(Path.Combine(Data, "tallora.log")));
    }

    /// <summary>
    /// Code 1 means a step was understood but failed; code 2 means the script itself could not be
    /// read, as with an unknown command or a frame count that is not a number.
    /// </summary>
    [Theory]
    [InlineData("expect-screen Sign In\nexpect Card/SignInWindow/Title Sign up\n", 1, "line 2")]
    [InlineData("expect-screen Sign In\nclick Card/Nowhere\n", 1, "\"SignInWindow\"")]
    [InlineData("frobnicate\n", 2, "unknown command")]
    [InlineData("frames many\n", 2, "whole number")]
    public async Task A_failing_step_and_a_malformed_script_end_with_their_codes_and_say_why(string script, int code, string said)
    {
        var run = await AppProcess.RunAsync(Data, script);
        Assert.Equal(code, run.ExitCode);
        Assert.Contains(said, run.Errors);
    }
}

/*
 * Checks how DesktopDeviceServices hands web addresses and folders to an opener command, what it
 * refuses or logs, how it passes on a quit request, and the ranges of its random numbers. The
 * opener is a small shell script written by Script, which records its arguments, leaves a marker
 * or exits with a chosen code. The command runs as a separate process, so a test takes the task
 * from ExitOf before opening anything and awaits it before reading what the script left.
 */
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell.Platform;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DesktopDeviceServicesTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// With a null path the log writes no file; the tests read its lines from memory.
    /// </summary>
    private readonly AppLog _log = new(null, TextWriter.Null);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public async Task The_address_reaches_the_browser_command_as_one_argument_without_a_shell()
    {
        var record = _dir.File("arguments");
        // The script records the number of arguments and the first one, so an address split at its
        // space would show a count above 1. Its own output must not end up in the log, which is
        // checked to be empty.
        var opener = Script("opener", $"printf '%s\\n' \"$#\" \"$1\" > '{record}'\necho 'browser chatter'\n");
        var services = new DesktopDeviceServices(_log, () => { }, opener);
        // Subscribed before the command starts, since a quick exit could otherwise be over before
        // anyone listens.
        var exited = ExitOf(services);
        // The "&", ";", space and "$(...)" all mean something to a shell; the address must arrive
        // with them untouched, and no file "pwned" may appear.
        const string address = "http://127.0.0.1:5108/Tallora/recoverpassword.php?a=1&b=$(touch pwned) ;x";

        services.OpenAddress(address);

        Assert.Equal((address, 0), await exited.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(["1", address], File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public async Task An_opener_that_fails_is_logged_as_an_error()
    {
        var services = new DesktopDeviceServices(_log, () => { }, Script("failing", "exit 3\n"));
        var exited = ExitOf(services);

        services.OpenAddress("https://127.0.0.1:5109/");

        Assert.Equal(3, (await exited.WaitAsync(TimeSpan.FromSeconds(30))).Code);
        // The log is read right after the exit event, so the error has to be logged before the
        // event is raised.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(AppLogLevel.Error, line.Level);
        Assert.Contains("exited with code 3", line.Message);
    }

    /// <summary>
    /// Covers a local file, text that a command would take for an option, a script address and a
    /// relative path; none is an absolute http or https address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("javascript:alert(1)")]
    [InlineData("Tallora/recoverpassword.php")]
    public void Only_web_addresses_are_handed_to_the_opener(string address)
    {
        var marker = _dir.File("started");
        var services = new DesktopDeviceServices(_log, () => { }, Script("opener", $"touch '{marker}'\n"));

        services.OpenAddress(address);

        Assert.Equal(AppLogLevel.Error, Assert.Single(_log.Lines).Level);
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void A_missing_opener_is_logged_as_an_error()
    {
        // Nothing was created at this path, so starting the process fails at once and the error is
        // there without waiting.
        var services = new DesktopDeviceServices(_log, () => { }, _dir.File("no-such-opener"));

        services.OpenAddress("http://127.0.0.1/");

        var line = Assert.Single(_log.Lines);
        Assert.Equal(AppLogLevel.Error, line.Level);
        Assert.StartsWith("The web browser could not be opened for http://127.0.0.1/: ", line.Message);
    }

    [Fact]
    public async Task A_folder_reaches_the_opener_as_one_argument_and_only_an_existing_absolute_folder_is_opened()
    {
        var record = _dir.File("arguments");
        var opener = Script("opener", $"printf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        var services = new DesktopDeviceServices(_log, () => { }, opener);
        var exited = ExitOf(services);
        // The folder really exists under this awkward name, so it passes the check for a folder
        // and tests the handover as a single argument.
        var folder = Directory.CreateDirectory(_dir.File("log folder; $(touch pwned)")).FullName;

        services.OpenFolder(folder);

        Assert.Equal((folder, 0), await exited.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(["1", folder], File.ReadAllLines(record));
        Assert.Empty(_log.Lines);

        // The record of the accepted folder is removed, so if it exists at the end, one of the
        // refused calls started the opener.
        File.Delete(record);
        foreach (var refused in new[] { "--help", "relative/folder", _dir.File("no-such-folder"), record + ".txt" })
            services.OpenFolder(refused);
        Assert.Equal(4, _log.Lines.Count);
        Assert.All(_log.Lines, l => Assert.StartsWith("Not opened in the file manager, not a folder: ", l.Message));
        Assert.False(File.Exists(record));
    }

    [Fact]
    public void Quit_asks_a_real_host_to_stop_and_nothing_before_it_does()
    {
        var host = new Tallora.Toolkit.Hosting.HeadlessHost();
        // The host's own method is passed as the quit action, where the other tests pass one that
        // does nothing.
        var services = new DesktopDeviceServices(_log, host.RequestQuit);
        Assert.False(host.QuitRequested);
        services.Quit();
        Assert.True(host.QuitRequested);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 10)]
    [InlineData(5, 5)]
    public void Whole_numbers_run_from_the_minimum_to_one_below_the_maximum(int min, int max)
    {
        var services = new DesktopDeviceServices(_log, () => { }, random: new Random(7));
        // At most ten values are possible, so 2000 draws with a fixed seed are ample to meet each
        // of them, and the result is repeatable.
        var drawn = Enumerable.Range(0, 2000).Select(_ => services.RandomInt(min, max)).ToHashSet();
        // From 0 and 10 come 0 to 9. With 5 and 5 the difference is 0, raised to 1 by Math.Max, so
        // 5 itself is expected.
        Assert.Equal(Enumerable.Range(min, Math.Max(1, max - min)).ToHashSet(), drawn);
    }

    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(1f, 5f)]
    public void Real_numbers_include_both_ends(float min, float max)
    {
        // EdgeRandom overrides only Next with two bounds, so RandomFloat has to draw through that
        // method for these exact matches, and its scaling must hit both ends without rounding
        // error.
        Assert.Equal(min, new DesktopDeviceServices(_log, () => { }, random: new EdgeRandom(atTop: false)).RandomFloat(min, max));
        Assert.Equal(max, new DesktopDeviceServices(_log, () => { }, random: new EdgeRandom(atTop: true)).RandomFloat(min, max));
        var services = new DesktopDeviceServices(_log, () => { }, random: new Random(7));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => services.RandomFloat(min, max)), x => Assert.InRange(x, min, max));
    }

    private static Task<(string Address, int Code)> ExitOf(DesktopDeviceServices services)
    {
        // Continuations run elsewhere, so the rest of the waiting test does not execute inside the
        // service's event call.
        var exited = new TaskCompletionSource<(string, int)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // TrySetResult keeps the first exit and ignores later ones, where SetResult would throw
        // inside the event handler.
        services.BrowserCommandExited += (address, code) => exited.TrySetResult((address, code));
        return exited.Task;
    }

    private string Script(string name, string body)
    {
        var path = _dir.File(name);
        File.WriteAllText(path, "#!/bin/sh\n" + body);
        // The opener is started directly as a program, so it needs the execute permission besides
        // its "#!/bin/sh" line.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>A random source stuck at the lowest or the highest value it may give.</summary>
    private sealed class EdgeRandom(bool atTop) : Random
    {
        /// <summary>
        /// The upper bound of Next is exclusive, so the highest value it may return is one below
        /// it.
        /// </summary>
        public override int Next(int minValue, int maxValue) => atTop ? maxValue - 1 : minValue;
    }
}

using Tallora.Merchant.Shell;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Shell;

/// <summary>The version from Directory.Build.props, printed by --version, shown in "About" with the data folder and the log.</summary>
public class VersionAndAboutTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tallora-version-");
    private string Data => Path.Combine(_root.FullName, "data");

    public void Dispose() => _root.Delete(true);

    [Fact]
    public async Task Version_prints_the_version_of_Directory_Build_props_and_starts_nothing()
    {
        var run = await AppProcess.RunWithArgumentsAsync("--version", "--data-dir", Data);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal($"tallora-merchant {Repository.Version}", run.Output.Trim());
        Assert.False(Directory.Exists(Data), "asking for the version created the data directory");
    }

    [Fact]
    public async Task Help_lists_the_options_and_every_setting_name()
    {
        var run = await AppProcess.RunWithArgumentsAsync("--help");

        Assert.True(run.ExitCode == 0, run.Errors);
        foreach (var option in (string[])["--data-dir", "--headless", "--script", "--version", "--help"])
            Assert.Contains(option, run.Output);
        foreach (var name in CommandLineHelp.SettingNames)
            Assert.Contains(name, run.Output);
    }

    [Theory]
    [InlineData("--script", "--help.txt")]
    [InlineData("--data-dir", "x")]
    public void Only_a_whole_argument_asks_for_help_or_the_version(string option, string value) =>
        Assert.Null(CommandLineHelp.Answer([option, value]));

    [Fact]
    public async Task About_on_Main_shows_the_version_the_data_folder_and_the_log_file()
    {
        var run = await AppProcess.RunAsync(Data, $"""
            setting username ayse
            open Loading
            wait-screen Main
            expect-active About false
            click Tools/AboutButton
            expect-active About true
            expect About/Card/Version Version {Repository.Version}
            expect About/Card/DataFolder {Data}
            expect About/Card/LogFile {Path.Combine(Data, "tallora.log")}
            click About/Card/CloseButton
            expect-active About false
            """);

        Assert.True(run.ExitCode == 0, run.Errors);
    }
}

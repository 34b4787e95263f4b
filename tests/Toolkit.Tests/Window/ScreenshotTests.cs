using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>Screenshots are written on a worker: a script goes on only once the file is there, and hears why it is not.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tallora-shots-");

    public void Dispose() => _folder.Delete(recursive: true);

    private static Element Screen()
    {
        var root = new Element("Shot").Place(0, 0, 1280, 800);
        root.AddChild("Text").Place(100, 100, 400, 40).Add(new Label { Text = "Merhaba" });
        return root;
    }

    [WindowFact]
    public void Each_screenshot_of_a_script_is_a_whole_file_by_the_next_step_and_one_that_cannot_be_written_fails_the_step()
    {
        using var host = Open([]);
        host.Root.Screens.Register("Shot", Screen);
        // A file where the shot's folder should be: nothing can be written under it.
        var blocked = Path.Combine(_folder.FullName, "blocked");
        File.WriteAllText(blocked, "");
        var shots = Enumerable.Range(1, 3).Select(i => Path.Combine(_folder.FullName, "deep", $"shot-{i}.png")).ToList();
        var never = Path.Combine(blocked, "never.png");
        string[] lines = ["open Shot", .. shots.Select(shot => "screenshot " + shot), "screenshot " + never, "expect Text never reached"];

        var failures = new StringWriter();
        var runner = new ScriptRunner(new UiDriver(host), new NoServices(), new StringWriter(), failures);
        int code = runner.Run(ScriptParser.Parse(lines));

        // The run stops at the shot that could not be written, saying why, not at a later step.
        Assert.Equal(1, code);
        Assert.Contains($"line {lines.Length - 1}: screenshot {never}", failures.ToString());
        Assert.Contains("the screenshot could not be written", failures.ToString());
        // When the run returns, every shot before it is a whole file.
        var size = host.WindowSize;
        foreach (var shot in shots)
        {
            var image = PngReader.Decode(File.ReadAllBytes(shot));
            Assert.Equal(((int)size.X, (int)size.Y), (image.Width, image.Height));
        }
        // Nothing is left beside the files, written whole or not at all.
        Assert.Equal(shots.Order(), Directory.GetFiles(Path.Combine(_folder.FullName, "deep")).Order());
    }

    private sealed class NoServices : IScriptServices
    {
        public void WriteSetting(string key, string value) { }
        public bool HasLogMessage(string message) => false;
    }
}

/*
 * Plays two keyboard scripts in turn through WindowRun, both on the same data directory, so the
 * second starts from whatever the first left there; a non-zero exit code fails the test with that
 * script's name.
 */
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Window;

public class KeyboardWindowTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tallora-keyboard-window-");

    public void Dispose() => _root.Delete(true);

    [WindowFact]
    public async Task The_keyboard_walks_of_the_sign_in_screen_and_Main_pass_in_a_real_window()
    {
        var data = Path.Combine(_root.FullName, "data");
        foreach (var script in new[] { "accounts/7-keyboard.txt", "shell/keyboard-main.txt" })
        {
            var (code, errors) = await WindowRun.RunAsync(_root.FullName, data, ScriptedRun.PathOf(script));
            Assert.True(code == 0, script + ": " + errors);
        }
    }
}

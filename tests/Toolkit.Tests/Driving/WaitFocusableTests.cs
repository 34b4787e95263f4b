/*
 * Runs a short script against one button to check that wait-focusable holds the script back until
 * the button can take the focus. ActivateAfter enables the button from within the frame updates
 * that the waiting script drives, and the runner's exit code and error text show the outcome.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Driving;

public class WaitFocusableTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(-1, 1)]
    public void Wait_focusable_passes_once_an_inactive_button_is_active_again_and_fails_when_it_never_is(int activeAfterFrames, int exitCode)
    {
        var host = new HeadlessHost();
        // With 0 the button starts active; with 5 or -1 it starts inactive, and only 5 ever
        // enables it.
        var button = new Button { Interactable = activeAfterFrames == 0 };
        TestScreens.Show(host, root =>
        {
            var b = root.AddChild("b").Place(100, 100, 200, 60);
            b.Add(button);
            b.Add(new ActivateAfter(button, activeAfterFrames));
        });
        var errors = new StringWriter();

        // The failing case sets a 0.2 s limit to end the wait early; in the others, Tab must then
        // really reach the button.
        int code = new ScriptRunner(new UiDriver(host), new NoServices(), TextWriter.Null, errors).Run(
            ScriptParser.Parse([exitCode == 0 ? "wait-focusable b" : "wait-focusable b 0.2", "key Tab", "expect-focus b"]));

        Assert.True(code == exitCode, errors.ToString());
        if (exitCode != 0) Assert.Contains("after waiting, its control cannot take the focus", errors.ToString());
        else Assert.True(button.Interactable);
    }

    // Makes the button active in the given frame (never when negative), as a finished exchange would.
    private sealed class ActivateAfter(Button button, int frames) : Component
    {
        private int _seen;

        protected override void Update(float deltaSeconds)
        {
            // The count reaches the given frame only once, so the button is enabled a single time.
            if (frames > 0 && ++_seen == frames) button.Interactable = true;
        }
    }

    private sealed class NoServices : IScriptServices
    {
        public void WriteSetting(string key, string value) { }
        public bool HasLogMessage(string message) => false;
    }
}

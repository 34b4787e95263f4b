/*
 * Runs one window's frame on its own thread and then on a second one, expecting an
 * InvalidOperationException only from the second.
 */
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowThreadTests
{
    [WindowFact]
    public void A_frame_run_from_another_thread_than_the_window_s_is_refused()
    {
        using var host = Open([]);
        host.RunFrame();
        Exception? elsewhere = null;
        // Record.Exception hands the throw back as a value; unhandled on this thread, it would end
        // the test process.
        var other = new Thread(() => elsewhere = Record.Exception(host.RunFrame));
        other.Start();
        other.Join();
        var refused = Assert.IsType<InvalidOperationException>(elsewhere);
        Assert.Contains("thread", refused.Message);
        // The window's own thread goes on as before.
        host.RunFrame();
    }
}

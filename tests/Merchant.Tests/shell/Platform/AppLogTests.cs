using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell.Platform;

public sealed class AppLogTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_go_to_standard_error_and_the_file_with_their_level_and_read_back_in_order()
    {
        var stderr = new StringWriter();
        using (var log = new AppLog(_dir.File(AppLog.FileName), stderr))
        {
            log.Information("Email Sent Successfully!");
            log.Error("Error: HTTP/1.1 404 Not Found");

            Assert.Equal(
                [(AppLogLevel.Information, "Email Sent Successfully!"), (AppLogLevel.Error, "Error: HTTP/1.1 404 Not Found")],
                log.Lines.Select(l => (l.Level, l.Message)));
        }

        var fileLines = File.ReadAllLines(_dir.File(AppLog.FileName));
        var errorLines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(fileLines, errorLines);
        Assert.Collection(
            fileLines,
            l => Assert.EndsWith(" INFO Email Sent Successfully!", l),
            l => Assert.EndsWith(" ERROR Error: HTTP/1.1 404 Not Found", l));
    }

    [Fact]
    public void A_new_run_appends_to_the_file_and_a_message_with_line_breaks_stays_one_line()
    {
        using (var first = new AppLog(_dir.File(AppLog.FileName), TextWriter.Null))
        {
            first.Information("first run");
        }

        using (var second = new AppLog(_dir.File(AppLog.FileName), TextWriter.Null))
        {
            second.Error("reply was:\nline two\r\nline three");
            Assert.Equal("reply was:\nline two\r\nline three", second.Lines.Single().Message);
        }

        var lines = File.ReadAllLines(_dir.File(AppLog.FileName));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" INFO first run", lines[0]);
        Assert.EndsWith(@" ERROR reply was:\nline two\nline three", lines[1]);
    }

    [Fact]
    public void Control_characters_of_a_reply_reach_the_file_and_standard_error_escaped()
    {
        var stderr = new StringWriter();
        const string reply = "Error: \u001b[2J\u001b]0;pwned\u0007 hidden\0 tail\u007f\u009b\tend";
        using (var log = new AppLog(_dir.File(AppLog.FileName), stderr))
        {
            log.Error(reply);
            Assert.Equal(reply, log.Lines.Single().Message);
        }

        var written = File.ReadAllText(_dir.File(AppLog.FileName));
        Assert.EndsWith(@" ERROR Error: \u001B[2J\u001B]0;pwned\u0007 hidden\u0000 tail\u007F\u009B\tend" + Environment.NewLine, written);
        Assert.Equal(written, stderr.ToString());
        Assert.DoesNotContain(written.TrimEnd(), char.IsControl);
    }

    [Fact]
    public void An_unexpected_failure_is_logged_with_its_type_and_stack_trace_on_one_line()
    {
        var host = new Tallora.Toolkit.Hosting.HeadlessHost();
        using var log = new AppLog(_dir.File(AppLog.FileName), TextWriter.Null);
        host.Root.Error += UnexpectedFailure.LogTo(log);
        host.Root.Screens.Register("Empty", () => new Tallora.Toolkit.Scene.Element("Empty"));
        host.Root.Screens.Open("Empty");

        // Started in a frame, as a controller's task is: it resumes on the UI thread in a later one.
        host.Root.Scheduler.Post(() => host.Root.Observe(FailLaterAsync()));
        var driver = new Tallora.Toolkit.Driving.UiDriver(host);
        Assert.True(driver.StepUntil(() => log.Lines.Count > 0, 100));

        var message = Assert.Single(log.Lines).Message;
        Assert.StartsWith("Unexpected failure: System.InvalidOperationException: the reply had no rows", message);
        Assert.Contains(" at ", message);
        Assert.Contains(nameof(FailLaterAsync), message);
        var fileLine = Assert.Single(File.ReadAllLines(_dir.File(AppLog.FileName)));
        Assert.Contains(nameof(FailLaterAsync), fileLine);
    }

    private static async Task FailLaterAsync()
    {
        await Task.Yield();
        throw new InvalidOperationException("the reply had no rows");
    }

    [Fact]
    public async Task Lines_from_many_threads_are_all_kept_whole_and_events_follow_the_order_of_Lines()
    {
        using var log = new AppLog(_dir.File(AppLog.FileName), TextWriter.Null);
        var seen = new List<LogLine>();
        log.LineWritten += seen.Add;

        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                log.Information($"thread {t} line {i}");
            }
        })));

        Assert.Equal(log.Lines, seen);
        var fileLines = File.ReadAllLines(_dir.File(AppLog.FileName));
        Assert.Equal(log.Lines.Select(l => l.Format()), fileLines);
        for (var t = 0; t < 8; t++)
        {
            var own = log.Lines.Select(l => l.Message).Where(m => m.StartsWith($"thread {t} ", StringComparison.Ordinal));
            Assert.Equal(Enumerable.Range(0, 200).Select(i => $"thread {t} line {i}"), own);
        }
    }

    [Fact]
    public async Task Waiting_for_a_message_finds_a_line_written_before_or_later_on_another_thread()
    {
        using var log = new AppLog(null, TextWriter.Null);
        log.Information("earlier");
        Assert.Equal("earlier", (await log.WaitForMessageAsync("earlier")).Message);

        var waiting = log.WaitForMessageAsync("Identity is valid!");
        Assert.False(waiting.IsCompleted);
        await Task.Run(() =>
        {
            log.Information("Identity is valid");
            log.Information("Identity is valid!");
        });

        var line = await waiting.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(AppLogLevel.Information, line.Level);
        Assert.Equal("Identity is valid!", line.Message);
    }
}

/*
 * Drives AppLog through its outputs: the file, the writer that takes the place of standard error,
 * the lines kept in memory, and the events, followers and waits fed by new lines. Tests build
 * their logs over a temporary directory, or with a null path when memory alone matters, and shrink
 * the file or memory limit where old lines must drop out. Information lines are queued and written
 * in batches, so a test disposes or flushes the log, writes an error line, or polls before it
 * relies on the file. Memory holds the raw message, while the file and standard error hold the
 * escaped one-line form.
 */
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell.Platform;

public sealed class AppLogTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no case appends to the log file of
    /// another.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_go_to_standard_error_and_the_file_with_their_level_and_read_back_in_order()
    {
        // A plain StringWriter is enough here because it is read only after the log has been
        // disposed.
        var stderr = new StringWriter();
        using (var log = new AppLog(_dir.File(AppLog.FileName), stderr))
        {
            log.Information("Email Sent Successfully!");
            log.Error("Error: HTTP/1.1 404 Not Found");

            // Memory keeps level and message as separate values, so they are compared without the
            // time stamp that the written line carries.
            Assert.Equal(
                [(AppLogLevel.Information, "Email Sent Successfully!"), (AppLogLevel.Error, "Error: HTTP/1.1 404 Not Found")],
                log.Lines.Select(l => (l.Level, l.Message)));
        }

        var fileLines = File.ReadAllLines(_dir.File(AppLog.FileName));
        var errorLines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Both outputs must carry the same text, time stamp included, so a line is formatted to
        // one result for both.
        Assert.Equal(fileLines, errorLines);
        // Only the ends are compared, since the time at the start of each line differs from run to
        // run.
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

        // The second log opens the same path after the first is disposed; a log that truncated on
        // opening would lose "first run" and fail the count of two lines.
        using (var second = new AppLog(_dir.File(AppLog.FileName), TextWriter.Null))
        {
            second.Error("reply was:\nline two\r\nline three");
            // Escaping happens on the way out only: whoever reads Lines still gets the message
            // with its real breaks.
            Assert.Equal("reply was:\nline two\r\nline three", second.Lines.Single().Message);
        }

        var lines = File.ReadAllLines(_dir.File(AppLog.FileName));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" INFO first run", lines[0]);
        // The "\n" and the "\r\n" each become one escaped break, so three lines of message fill a
        // single line of the file.
        Assert.EndsWith(@" ERROR reply was:\nline two\nline three", lines[1]);
    }

    /// <summary>
    /// A "\r\n" pair counts as one break and a lone "\r" as one too: "\n\r\r\n" splits into "\n",
    /// "\r" and "\r\n", hence three. A tab or other control character gets its own escape, while
    /// letters beyond ASCII and the zero-width space pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb", @"a\nb")]
    [InlineData("a\rb\nc\fd", @"a\nb\nc\nd")]
    [InlineData("a\u0085b\u2028c\u2029d", @"a\nb\nc\nd")]
    [InlineData("\n\r\r\n", @"\n\n\n")]
    [InlineData("tab\there\u0001", @"tab\there\u0001")]
    [InlineData("Ürün \u200B|1,50|", "Ürün \u200B|1,50|")]
    public void Every_kind_of_line_break_is_written_as_one_escaped_break(string message, string written)
    {
        var stderr = new StringWriter();
        using (var log = new AppLog(_dir.File(AppLog.FileName), stderr))
        {
            log.Information(message);
        }

        // The level in front and the line end behind pin the whole message: a stray break or lost
        // character at either edge would fail.
        Assert.EndsWith(" INFO " + written + Environment.NewLine, File.ReadAllText(_dir.File(AppLog.FileName)));
        Assert.EndsWith(" INFO " + written + Environment.NewLine, stderr.ToString());
    }

    [Fact]
    public void A_burst_of_lines_short_and_long_reaches_the_file_and_standard_error_whole_and_in_order()
    {
        // Lengths around the queue's block of text and its long-message bound, an empty message,
        // and a long one with line breaks: more lines than one batch of the writer.
        var random = new Random(7);
        // Every fiftieth message takes the next of these eight lengths: i = 350 gives 350 / 50 =
        // 7, so 40000 characters. The 120 such messages go through the list fifteen times; the
        // others have 1 to 299 characters.
        int[] lengths = [0, 1, 4095, 4096, 4097, 32767, 32768, 40000];
        var messages = Enumerable.Range(0, 6000).Select(i =>
        {
            int length = i % 50 == 0 ? lengths[i / 50 % lengths.Length] : random.Next(1, 300);
            return string.Create(length, i, (text, n) =>
            {
                // Breaks fall at index 996, 1993 and so on, so only messages of 997 characters or
                // more contain them; one of 4095 has four. The letters are shifted by the message
                // number, so swapped or mixed neighbours show up in the comparison.
                for (int k = 0; k < text.Length; k++) text[k] = k % 997 == 996 ? '\n' : (char)('a' + (n + k) % 26);
            });
        }).ToList();
        // A fixed clock makes the time stamp known beforehand, which lets whole lines be compared
        // instead of their ends.
        var at = new DateTimeOffset(2026, 12, 26, 10, 0, 0, TimeSpan.FromHours(3));
        var stderr = new StringWriter();
        var expected = new List<string>();
        using (var log = new AppLog(_dir.File(AppLog.FileName), stderr, () => at))
        {
            foreach (var (message, i) in messages.Select((m, i) => (m, i)))
            {
                // Messages 999, 1999 and so on up to 5999 are errors. These six force the queue
                // out at once, so immediate writes fall between batches and must not overtake
                // them.
                if (i % 1000 == 999) log.Error(message);
                else log.Information(message);
                expected.Add(new LogLine(i % 1000 == 999 ? AppLogLevel.Error : AppLogLevel.Information, message, at).Format());
            }
        }

        Assert.Equal(expected, File.ReadAllLines(_dir.File(AppLog.FileName)));
        Assert.Equal(string.Concat(expected.Select(l => l + Environment.NewLine)), stderr.ToString());
    }

    [Fact]
    public void Control_characters_of_a_reply_reach_the_file_and_standard_error_escaped()
    {
        var stderr = new StringWriter();
        // Mixes terminal escape sequences with a null, a delete and a character from the upper
        // control range, so that escaping only the codes below the space would not pass.
        const string reply = "Error: \u001b[2J\u001b]0;pwned\u0007 hidden\0 tail\u007f\u009b\tend";
        using (var log = new AppLog(_dir.File(AppLog.FileName), stderr))
        {
            log.Error(reply);
            Assert.Equal(reply, log.Lines.Single().Message);
        }

        var written = File.ReadAllText(_dir.File(AppLog.FileName));
        Assert.EndsWith(@" ERROR Error: \u001B[2J\u001B]0;pwned\u0007 hidden\u0000 tail\u007F\u009B\tend" + Environment.NewLine, written);
        Assert.Equal(written, stderr.ToString());
        // TrimEnd removes the line end, the one place where control characters belong; nothing
        // before it may be one.
        Assert.DoesNotContain(written.TrimEnd(), char.IsControl);
    }

    [Fact]
    public void An_unexpected_failure_is_logged_with_its_type_and_stack_trace_on_one_line()
    {
        var host = new Tallora.Toolkit.Hosting.HeadlessHost();
        using var log = new AppLog(_dir.File(AppLog.FileName), TextWriter.Null);
        // Exceptions that the root reports through its Error event reach the log only by this
        // handler, so it is attached before the task starts.
        host.Root.Error += UnexpectedFailure.LogTo(log);
        host.Root.Screens.Register("Empty", () => new Tallora.Toolkit.Scene.Element("Empty"));
        host.Root.Screens.Open("Empty");

        // Started in a frame, as a controller's task is: it resumes on the UI thread in a later one.
        host.Root.Scheduler.Post(() => host.Root.Observe(FailLaterAsync()));
        // Frames have to be stepped here, because the task resumes on the UI thread and a headless
        // host runs no frames by itself. The bound of 100 ends the wait if nothing is logged.
        var driver = new Tallora.Toolkit.Driving.UiDriver(host);
        Assert.True(driver.StepUntil(() => log.Lines.Count > 0, 100));

        var message = Assert.Single(log.Lines).Message;
        Assert.StartsWith("Unexpected failure: System.InvalidOperationException: the reply had no rows", message);
        Assert.Contains(" at ", message);
        Assert.Contains(nameof(FailLaterAsync), message);
        // A stack trace usually spans several lines; a single line in the file shows that its
        // breaks were escaped as well.
        var fileLine = Assert.Single(File.ReadAllLines(_dir.File(AppLog.FileName)));
        Assert.Contains(nameof(FailLaterAsync), fileLine);
    }

    private static async Task FailLaterAsync()
    {
        // The yield hands Observe a task that is still running, so the failure has to be picked up
        // later and not at the call.
        await Task.Yield();
        throw new InvalidOperationException("the reply had no rows");
    }

    [Fact]
    public async Task Lines_from_many_threads_are_all_kept_whole_and_events_follow_the_order_of_Lines()
    {
        using var log = new AppLog(_dir.File(AppLog.FileName), TextWriter.Null);
        var seen = new List<LogLine>();
        // A plain List has no locking, so this works only because the log raises LineWritten for
        // one line at a time, even with eight threads writing.
        log.LineWritten += seen.Add;

        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                log.Information($"thread {t} line {i}");
            }
        })));

        // How the threads interleave is left open, but the events must come in exactly the order
        // in which Lines holds them. All 1600 lines have to fit the default memory for the checks
        // below.
        Assert.Equal(log.Lines, seen);
        // The log is still open and information lines may be queued, so the file is complete only
        // after this flush.
        log.Flush();
        var fileLines = File.ReadAllLines(_dir.File(AppLog.FileName));
        Assert.Equal(log.Lines.Select(l => l.Format()), fileLines);
        for (var t = 0; t < 8; t++)
        {
            // Filtering by thread shows that the lines of one thread keep their own order,
            // whatever came between them.
            var own = log.Lines.Select(l => l.Message).Where(m => m.StartsWith($"thread {t} ", StringComparison.Ordinal));
            Assert.Equal(Enumerable.Range(0, 200).Select(i => $"thread {t} line {i}"), own);
        }
    }

    [Fact]
    public async Task Waiting_for_a_message_finds_a_line_written_before_or_later_on_another_thread()
    {
        using var log = new AppLog(null, TextWriter.Null);
        log.Information("earlier");
        // The line is already in memory, so this wait has to be met by looking back; no further
        // line will arrive to end it.
        Assert.Equal("earlier", (await log.WaitForMessageAsync("earlier")).Message);

        var waiting = log.WaitForMessageAsync("Identity is valid!");
        Assert.False(waiting.IsCompleted);
        await Task.Run(() =>
        {
            // This text lacks only the final mark of the awaited one and comes first; were it
            // accepted, the message check at the end would fail.
            log.Information("Identity is valid");
            log.Information("Identity is valid!");
        });

        // The limit turns a missed wake-up into a failure instead of a test run that hangs.
        var line = await waiting.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(AppLogLevel.Information, line.Level);
        Assert.Equal("Identity is valid!", line.Message);
    }

    [Fact]
    public void Information_lines_reach_the_file_in_a_batch_and_an_error_line_writes_everything_before_it_at_once()
    {
        // The log stays open throughout, so whatever the file holds was written without the help
        // of Dispose. A written line is time, level and message, and splitting at the first two
        // spaces leaves the message whole.
        var stderr = new StringWriter();
        using var log = new AppLog(_dir.File(AppLog.FileName), TextWriter.Synchronized(stderr));
        log.Information("queued one");
        log.Information("queued two");
        log.Error("Error: HTTP/1.1 500 Internal Server Error");

        // No flush, no dispose: the error line has taken the queue with it, in order.
        Assert.Equal(
            ["queued one", "queued two", "Error: HTTP/1.1 500 Internal Server Error"],
            File.ReadAllLines(_dir.File(AppLog.FileName)).Select(l => l.Split(' ', 3)[2]));

        // No error line, flush or dispose follows, so this line must reach the file by the log's
        // own batch writing; the test polls for up to ten seconds.
        log.Information("later");
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!File.ReadAllText(_dir.File(AppLog.FileName)).Contains(" INFO later") && wait.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Yield();
        // The loop also ends when time runs out, so this check decides whether the line arrived.
        Assert.EndsWith(" INFO later", File.ReadAllLines(_dir.File(AppLog.FileName))[^1]);
        Assert.Equal(4, stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void The_file_rolls_at_its_limit_keeps_five_files_of_the_newest_lines_each_user_only()
    {
        // Without their time stamps the 400 lines already come to at least 11,490 bytes, more than
        // five files of 2,000 bytes can hold, so the oldest must be dropped.
        const long limit = 2_000;
        var path = _dir.File(AppLog.FileName);
        var written = Enumerable.Range(0, 400).Select(i => $"product {i} value line").ToList();
        using (var log = new AppLog(path, TextWriter.Null, fileLimitBytes: limit))
        {
            foreach (var message in written) log.Information(message);
        }

        // A higher suffix means older lines, so reading the files in this order gives the lines as
        // they were logged.
        var files = new[] { path + ".4", path + ".3", path + ".2", path + ".1", path };
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        Assert.False(File.Exists(path + ".5"));
        // The log has to roll before a line would take the file past the limit, and it may not
        // leave an empty file behind.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, limit));
        if (!OperatingSystem.IsWindows())
            foreach (var f in files) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));

        // Oldest first, the kept files hold the newest lines without a gap, the newest in the file itself.
        var kept = files.SelectMany(File.ReadAllLines).Select(l => l.Split(' ', 3)[2]).ToList();
        Assert.Equal(written.TakeLast(kept.Count), kept);
        Assert.Equal(written[^1], kept[^1]);
        // TakeLast adapts to however many lines were kept, so without this lower bound of 120 the
        // comparison would pass even with very few.
        Assert.True(kept.Count > 4 * 30, $"only {kept.Count} lines kept");

        // The next run appends to the current file and rolls on from there.
        using (var again = new AppLog(path, TextWriter.Null, fileLimitBytes: limit))
        {
            again.Information("next run");
        }
        Assert.EndsWith(" INFO next run", File.ReadAllLines(path)[^1]);
    }

    /// <summary>
    /// The cases stop one line short of the limit, exactly at it, and well beyond it, where old
    /// lines have been replaced several times or in part.
    /// </summary>
    [Theory]
    [InlineData(300, 299)]
    [InlineData(300, 2500)]
    [InlineData(1000, 1000)]
    [InlineData(1000, 2500)]
    public void Memory_keeps_the_last_lines_in_order_while_it_grows_to_its_size_and_after(int kept, int written)
    {
        using var log = new AppLog(null, TextWriter.Null, keptLines: kept);
        for (int i = 0; i < written; i++) log.Information($"line {i}");

        int first = Math.Max(0, written - kept);
        Assert.Equal(Enumerable.Range(first, written - first).Select(i => $"line {i}"), log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Memory_keeps_the_last_lines_and_a_follower_sees_those_then_every_new_one_until_it_stops()
    {
        using var log = new AppLog(null, TextWriter.Null, keptLines: 5);
        for (int i = 0; i < 12; i++) log.Information($"line {i}");

        Assert.Equal(Enumerable.Range(7, 5).Select(i => $"line {i}"), log.Lines.Select(l => l.Message));
        Assert.Equal(12, log.WrittenCount);

        var seen = new List<string>();
        var following = log.Follow(line => seen.Add(line.Message));
        log.Error("line 12");
        following.Dispose();
        log.Information("line 13");
        Assert.Equal(Enumerable.Range(7, 6).Select(i => $"line {i}"), seen);
    }

    [Fact]
    public void A_script_waiting_for_a_message_counts_every_line_of_it_though_memory_keeps_only_the_last()
    {
        using var log = new AppLog(null, TextWriter.Null, keptLines: 3);
        log.Information("Form upload complete!");
        var script = Tallora.Toolkit.Driving.ScriptParser.Parse(["wait-log-count 2 Form upload complete!", "wait-log Success 5"]);
        // The messages to count are taken from the script in advance, so the services can tally
        // them as they arrive. The one logged just above precedes the services and has to be
        // picked up from memory.
        using var services = new Tallora.Merchant.Shell.MerchantScriptServices(new MemorySettingsStore(), log,
            Tallora.Toolkit.Driving.ScriptRunner.LogMessagesWaitedFor(script));

        // Ten lines push the message out of a memory of three, both here and after its second
        // appearance, so a count made over Lines would find none.
        for (int i = 0; i < 10; i++) log.Information($"value {i}");
        log.Information("Form upload complete!");
        for (int i = 0; i < 10; i++) log.Information($"value {i}");

        Assert.DoesNotContain(log.Lines, l => l.Message == "Form upload complete!");
        Assert.Equal(2, services.CountLogMessages("Form upload complete!"));
        Assert.False(services.HasLogMessage("Success"));
        log.Information("Success");
        Assert.True(services.HasLogMessage("Success"));
    }
}

/*
 * Exercises the log console as a user meets it: opening it over a screen, filtering, following the
 * newest line, copying, opening the log's folder and drawing. Most tests run a full AppHarness and
 * reach the console's widgets through paths under Panel. Those that need their own log, device or
 * renderer build a HeadlessHost with an Empty screen and call LogConsole.Install themselves. Lines
 * written while the console is open are read from its model after a step. CountingRenderer stands
 * in for real drawing and records the texts it is given.
 */
using System.Numerics;
using Tallora.Merchant.Logs;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Logs;

public sealed class LogConsoleTests
{
    /// <summary>
    /// Ends with a slash so that a widget's name can be appended to form its driver path.
    /// </summary>
    private const string Panel = LogConsole.Name + "/Panel/";

    /// <summary>
    /// The console's element can be found while it is closed, so being open means being active, not
    /// existing.
    /// </summary>
    private static bool IsOpen(AppHarness app) => app.Driver.Find(LogConsole.Name).IsActiveInHierarchy;

    [Theory]
    [InlineData(ScreenNames.Main)]
    [InlineData(ScreenNames.Dashboard)]
    [InlineData(ScreenNames.SignIn)]
    public void F12_opens_the_console_over_any_screen_and_Escape_F12_or_its_close_button_closes_it(string screen)
    {
        using var app = new AppHarness();
        app.Open(screen);
        Assert.False(IsOpen(app));

        app.Driver.Press(Key.F12);
        Assert.True(IsOpen(app));
        Assert.Equal(screen, app.Driver.ScreenName);
        // The keyboard is in the list at once.
        Assert.IsType<LogLinesView>(app.Host.Root.Input.Selected);
        app.Driver.Press(Key.Escape);
        Assert.False(IsOpen(app));

        // The second press has to close what the first one opened.
        app.Driver.Press(Key.F12);
        app.Driver.Press(Key.F12);
        Assert.False(IsOpen(app));

        // Escape has to close the console even right after typing into the filter field, where the
        // field could have taken the key for itself.
        app.Driver.Press(Key.F12);
        app.Driver.Type(Panel + "Filter", "abc");
        app.Driver.Press(Key.Escape);
        Assert.False(IsOpen(app));

        app.Driver.Press(Key.F12);
        app.Driver.Click(Panel + "CloseButton");
        Assert.False(IsOpen(app));
        Assert.Equal(screen, app.Driver.ScreenName);
    }

    [Fact]
    public void The_Log_tile_on_Main_opens_it_and_the_console_blocks_what_lies_under_it()
    {
        using var app = new AppHarness();
        app.Open(ScreenNames.Main);
        // The tile is the second way in besides F12 and has to open the same console.
        app.Driver.Click("Tools/LogButton");
        Assert.True(IsOpen(app));

        // A click where a tile lies goes to the console, not to the tile.
        app.Driver.ClickAt(new Vector2(30, 780));
        Assert.Equal(ScreenNames.Main, app.Driver.ScreenName);
        Assert.True(IsOpen(app));
    }

    [Fact]
    public void The_level_and_the_text_filter_choose_the_lines_shown()
    {
        using var app = new AppHarness();
        app.Open(ScreenNames.Main);
        app.Log.Information("Form upload complete!");
        app.Log.Error("Error: HTTP/1.1 404 Not Found");
        app.Log.Information("Response: Product deleted.");
        app.Log.Error("Error: Connection refused");
        app.Driver.Press(Key.F12);
        var control = app.Driver.Find(LogConsole.Name).Require<LogConsoleControl>();
        // The total comes from the model, so the test does not depend on how many lines the app
        // wrote by itself before these four.
        int all = control.Model.KeptCount;
        Assert.Equal($"{all} lines", app.Driver.TextOf(Panel + "Count"));

        // Value is the position in the dropdown: 2 leaves only the errors, and 0, used further
        // down, lets information lines through again. The count then changes from "N lines" to "2
        // of N lines".
        app.Driver.Find(Panel + "Level").Require<Dropdown>().Value = 2;
        app.Driver.Step();
        Assert.Equal(["Error: HTTP/1.1 404 Not Found", "Error: Connection refused"], Shown(control));
        Assert.Equal($"2 of {all} lines", app.Driver.TextOf(Panel + "Count"));

        // Both filters apply together: of the two error lines only one contains the word. Upper
        // case finds "refused", so case is ignored.
        app.Driver.Type(Panel + "Filter", "REFUSED");
        app.Driver.Step();
        Assert.Equal(["Error: Connection refused"], Shown(control));

        // The filter is first emptied by typing and then set through the Text property, so it has
        // to follow a value set by code as well. The line found is an information line, which
        // shows that the level no longer limits the list.
        app.Driver.Find(Panel + "Level").Require<Dropdown>().Value = 0;
        app.Driver.Type(Panel + "Filter", "");
        app.Driver.Find(Panel + "Filter").Require<TextField>().Text = "product";
        app.Driver.Step();
        Assert.Equal(["Response: Product deleted."], Shown(control));
    }

    /// <summary>
    /// Reads the messages that pass the filters, in the order in which the console lists them,
    /// oldest first.
    /// </summary>
    private static List<string> Shown(LogConsoleControl control) =>
        Enumerable.Range(0, control.Model.ShownCount).Select(i => control.Model.Shown(i).Message).ToList();

    [Fact]
    public void Following_keeps_the_newest_line_in_view_until_the_user_moves_up_and_End_follows_again()
    {
        using var app = new AppHarness();
        app.Open(ScreenNames.Main);
        // There have to be more lines than rows in view; otherwise the top row could only be 0 and
        // paging up would move nothing.
        for (int i = 0; i < 100; i++) app.Log.Information($"value {i}");
        app.Driver.Press(Key.F12);
        var control = app.Driver.Find(LogConsole.Name).Require<LogConsoleControl>();
        var view = control.view;
        var follow = app.Driver.Find(Panel + "Follow").Require<Toggle>();
        Assert.True(follow.IsOn);
        // Following keeps the last page in view: with 120 lines shown and 20 rows in view, the top
        // row is 100.
        Assert.Equal(control.Model.ShownCount - view.RowsInView, view.TopRow);

        app.Log.Information("newest");
        app.Driver.Step();
        Assert.Equal(control.Model.ShownCount - view.RowsInView, view.TopRow);

        app.Driver.Press(Key.PageUp);
        Assert.False(follow.IsOn);
        // With following off, a new line makes the list longer but must not move what the user is
        // reading, so the top row stays the same.
        int top = view.TopRow;
        app.Log.Information("newer still");
        app.Driver.Step();
        Assert.Equal(top, view.TopRow);

        app.Driver.Press(Key.End);
        Assert.True(follow.IsOn);
        Assert.Equal(control.Model.ShownCount - view.RowsInView, view.TopRow);

        // The wheel up stops following too; the switch starts it again.
        app.Host.Injected.MovePointer(app.Driver.CenterOf(app.Driver.Find(Panel + "Lines")));
        // The wheel acts on what lies under the pointer, which is why the pointer is moved onto
        // the list first. Flush then has the injected input handled.
        app.Host.Injected.Wheel(2);
        app.Driver.Flush();
        Assert.False(follow.IsOn);
        app.Driver.Click(Panel + "Follow");
        Assert.True(follow.IsOn);
        Assert.Equal(control.Model.ShownCount - view.RowsInView, view.TopRow);
    }

    [Fact]
    public async Task A_line_written_on_another_thread_wakes_the_window_once_while_the_console_is_open()
    {
        using var app = new AppHarness();
        app.Open(ScreenNames.Main);
        // Pending counts the callbacks waiting for the window's thread. No frame runs between the
        // writing and the checks, so nothing takes them off the queue early.
        var pending = app.Host.Root.Scheduler.Context;
        // While the console is closed, nobody looks at the lines, so a write must not wake the
        // window at all.
        await Task.Run(() => app.Log.Information("closed: no wake"));
        Assert.Equal(0, pending.Pending);

        app.Driver.Press(Key.F12);
        await Task.Run(() =>
        {
            for (int i = 0; i < 50; i++) app.Log.Information($"open: line {i}");
        });
        Assert.Equal(1, pending.Pending);
        app.Driver.Step();
        var model = app.Driver.Find(LogConsole.Name).Require<LogConsoleControl>().Model;
        Assert.Equal("open: line 49", model.Shown(model.ShownCount - 1).Message);
    }

    [Fact]
    public void A_selection_made_by_pointer_or_keyboard_is_copied_as_the_file_has_the_lines()
    {
        using var app = new AppHarness();
        app.Open(ScreenNames.Main);
        app.Driver.Press(Key.F12);
        var control = app.Driver.Find(LogConsole.Name).Require<LogConsoleControl>();
        app.Log.Information("first line");
        app.Log.Error("second line\nwith a break");
        app.Log.Information("third line");
        // The step brings the three new lines into the model; the count below would miss them
        // without it.
        app.Driver.Step();
        int count = control.Model.ShownCount;

        // A click on the third row from the end, then Shift+Down twice.
        var lines = app.Driver.Find(Panel + "Lines");
        // Turns a position in the model into a row on the screen. With 30 lines shown and a top
        // row of 10, the first of the last three lines is at 30 - 3 - 10 = 17, and the half added
        // below aims at the middle of that row.
        int row = count - 3 - control.view.TopRow;
        app.Driver.ClickAt(Vector2.Transform(new Vector2(300, (row + 0.5f) * LogLinesView.RowHeight), lines.WorldMatrix));
        // The click selects "first line", and each Shift+Down extends the selection by one row,
        // which makes three lines.
        app.Driver.Press(Key.Down, shift: true);
        app.Driver.Press(Key.Down, shift: true);
        app.Driver.Press(Key.C, control: true);

        // Format escapes the line break inside the second message, so each log line gives one line
        // of copied text.
        var expected = string.Join("\n", app.Log.Lines.TakeLast(3).Select(l => l.Format()));
        Assert.Equal(expected, app.Host.Root.Clipboard.GetText());
        // The string is verbatim: it looks for a backslash followed by n, not for a line break.
        Assert.Contains(@"second line\nwith a break", app.Host.Root.Clipboard.GetText());

        // No filter is set, so selecting all and copying with the button has to give every line
        // the log holds.
        app.Driver.Press(Key.A, control: true);
        app.Driver.Click(Panel + "CopyButton");
        Assert.Equal(string.Join("\n", app.Log.Lines.Select(l => l.Format())), app.Host.Root.Clipboard.GetText());
    }

    [Fact]
    public void The_folder_button_opens_the_log_s_folder_through_the_device_services()
    {
        // Declared before the log, so it is disposed after it: the log is closed before its folder
        // is removed.
        using var folder = new TempDirectory();
        using var log = new AppLog(folder.File(AppLog.FileName), TextWriter.Null);
        var device = new TestDevice();
        var host = new HeadlessHost();
        host.Root.Screens.Register("Empty", () => new Element("Empty").Place(0, 0, 1280, 800));
        host.Root.Screens.Open("Empty");
        // Install returns the console still closed, so Open is called here in place of the F12
        // key.
        LogConsole.Install(host.Root, log, device).Open();
        var driver = new UiDriver(host);
        driver.Step();

        driver.Click(Panel + "FolderButton");

        Assert.Equal([Path.GetDirectoryName(folder.File(AppLog.FileName))!], device.OpenedFolders);

        // Without a log file there is no folder to open.
        using var app = new AppHarness();
        app.Open(ScreenNames.Main);
        app.Driver.Press(Key.F12);
        app.Driver.Click(Panel + "FolderButton");
        Assert.Empty(app.Device.OpenedFolders);
    }

    [Fact]
    public void With_twenty_thousand_lines_a_frame_draws_only_the_rows_in_view()
    {
        var renderer = new CountingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        host.Root.Screens.Register("Empty", () => new Element("Empty").Place(0, 0, 1280, 800));
        host.Root.Screens.Open("Empty");
        using var log = new AppLog(null, TextWriter.Null);
        // More lines are written than the log keeps, so the count checked below is its limit and
        // the oldest lines are gone. Every tenth message begins with "Error: " but is still
        // written at information level.
        for (int i = 0; i < 25_000; i++) log.Information(i % 10 == 0 ? "Error: " + i : $"Product {i}|{i % 97},50|{i % 13}|");
        var console = LogConsole.Install(host.Root, log, new TestDevice());
        console.Open();
        host.RunFrame();
        Assert.Equal(AppLog.DefaultKeptLines, console.Model.KeptCount);

        // Reset after the first frame so that only the second is counted. With 20 rows in view the
        // allowed range is 60 to 83 texts: 3 × 20 at least, and at most 3 × 21 for one row partly
        // in view plus 20 for the labels.
        renderer.Texts = 0;
        host.RunFrame();
        // Three texts a row (time, level, message), for the rows in view, and the console's own labels.
        Assert.InRange(renderer.Texts, 3 * console.view.RowsInView, 3 * (console.view.RowsInView + 1) + 20);
        // The newest line survives the limit. For i = 24999 the remainders are 24999 % 97 = 70 and
        // 24999 % 13 = 0, which gives this text.
        Assert.Equal("Product 24999|70,50|0|", console.Model.Shown(console.Model.ShownCount - 1).Message);
    }

    [Fact]
    public void Each_row_shows_time_level_and_message_with_errors_in_the_theme_s_error_colour()
    {
        var renderer = new CountingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        host.Root.Screens.Register("Empty", () => new Element("Empty").Place(0, 0, 1280, 800));
        host.Root.Screens.Open("Empty");
        // A fixed clock makes the time column predictable: 9:05:07 and 250 milliseconds is drawn
        // as 09:05:07.250.
        using var log = new AppLog(null, TextWriter.Null, clock: () => new DateTimeOffset(2026, 12, 26, 9, 5, 7, 250, TimeSpan.Zero));
        log.Information("Form upload complete!");
        log.Error("Error: \u001b[2J reply\nsecond line");
        LogConsole.Install(host.Root, log, new TestDevice()).Open();
        host.RunFrame();

        var theme = host.Root.Theme;
        Assert.Contains(("09:05:07.250", theme.MutedText), renderer.Drawn);
        // The level is padded to five characters, so INFO carries a trailing space and is as long
        // as ERROR.
        Assert.Contains(("INFO ", theme.Text), renderer.Drawn);
        Assert.Contains(("Form upload complete!", theme.Text), renderer.Drawn);
        Assert.Contains(("ERROR", theme.Error), renderer.Drawn);
        // A reply's control characters and line breaks stay on one row, escaped as in the file.
        Assert.Contains(("Error: \\u001B[2J reply\\nsecond line", theme.Error), renderer.Drawn);
    }

    /// <summary>
    /// Draws nothing: shapes, images, transforms and clips are ignored, and only texts are
    /// recorded. The measurements are plain formulas, so layout needs no font and gives the same
    /// result on each machine.
    /// </summary>
    private sealed class CountingRenderer : IRenderer
    {
        /// <summary>
        /// A plain field so that a test can set it back to zero between frames; Drawn goes on
        /// collecting from the first frame.
        /// </summary>
        public int Texts;

        /// <summary>
        /// Each character is half the font size wide: ten characters at size 20 measure 100.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize / 2;
        public float LineHeight(float fontSize) => fontSize * 1.2f;
        public void SetTransform(in Matrix3x2 localToCanvas) { }
        public void FillRect(RectF rect, Color color) { }
        public void FillRoundedRect(RectF rect, float radius, Color color) { }
        public void StrokeRect(RectF rect, float thickness, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PixelImage? image, Color color) { }
        public void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint) { }
        public readonly List<(string Text, Color Color)> Drawn = [];

        public void DrawText(string text, int start, int length, Vector2 position, float fontSize, Color color)
        {
            Texts++;
            // Keeps only the slice that was drawn. A message that was cut or split over lines
            // would appear here in pieces and not match the whole text a test looks for.
            Drawn.Add((text.Substring(start, length), color));
        }
        public void PushClip(RectF canvasRect) { }
        public void PopClip() { }
    }
}

using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Driving;

/// <summary>
/// Runs a parsed script against a host. The run stops at the first failing step with exit code 1
/// and a message naming the line and what was found instead.
/// </summary>
public sealed class ScriptRunner(UiDriver driver, IScriptServices services, TextWriter output, TextWriter errors)
{
    /// <summary>Wall-clock wait used when a wait command gives no time.</summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(10);

    // Writing a screenshot takes a few tens of milliseconds; a loaded machine may take many times that.
    private static readonly TimeSpan ScreenshotWait = TimeSpan.FromSeconds(30);

    /// <summary>The messages the script's <c>wait-log</c> and <c>wait-log-count</c> lines wait for, so the app can count them as they are written.</summary>
    public static IReadOnlySet<string> LogMessagesWaitedFor(IReadOnlyList<ScriptLine> script)
    {
        var messages = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in script)
        {
            if (line.Verb == "wait-log") messages.Add(line.Arguments[0]);
            else if (line.Verb == "wait-log-count") messages.Add(line.Arguments[1]);
        }
        return messages;
    }

    /// <summary>Runs every line; returns 0 when all passed, 1 at the first failure.</summary>
    public int Run(IReadOnlyList<ScriptLine> script)
    {
        foreach (var line in script)
        {
            string? failure;
            try { failure = Execute(line); }
            catch (ElementNotFoundException e) { failure = e.Message; }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or IOException)
            {
                failure = e.Message;
            }
            if (failure != null)
            {
                errors.WriteLine($"script failed at line {line.Number}: {line.Source}");
                errors.WriteLine("  " + failure);
                return 1;
            }
            if (driver.Host.QuitRequested) break;
        }
        return 0;
    }

    private string? Execute(ScriptLine line)
    {
        var a = line.Arguments;
        switch (line.Verb)
        {
            case "open":
                driver.Root.Screens.Open(a[0]);
                driver.Step();
                return null;
            case "expect-screen":
                return driver.ScreenName == a[0] ? null : $"the screen shown is \"{driver.ScreenName}\"";
            case "wait-screen":
                return driver.WaitUntil(() => driver.ScreenName == a[0], Timeout(a, 1))
                    ? null : $"after waiting, the screen shown is \"{driver.ScreenName}\"";
            case "click":
                driver.Click(a[0]);
                return null;
            case "type":
                driver.Type(a[0], a[1]);
                return null;
            case "text":
                driver.TypeText(a[0]);
                return null;
            case "expect-focus":
                return ExpectFocus(a[0]);
            case "key":
                var (key, shift, control) = ScriptKeys.Parse(a[0])!.Value;
                driver.Press(key, shift, control);
                return null;
            case "pointer":
                Pointer(a[0], new Vector2(Float(a[1]), Float(a[2])));
                return null;
            case "wheel":
                driver.Host.Injected.Wheel(Float(a[0]));
                driver.Flush();
                return null;
            case "show-row":
                driver.ShowRow(a[0], int.Parse(a[1], CultureInfo.InvariantCulture));
                return null;
            case "frames":
                driver.Step(int.Parse(a[0], CultureInfo.InvariantCulture));
                return null;
            case "wait":
                return Wait(a[0], a[1], Timeout(a, 2));
            case "expect":
                var text = driver.TextOf(a[0]);
                return text == a[1] ? null : $"the text is {Quote(text)}";
            case "expect-active":
                bool active = driver.Find(a[0]).IsActiveInHierarchy;
                return active == (a[1] == "true") ? null : $"active is {(active ? "true" : "false")}";
            case "wait-active":
                bool shown = a[1] == "true";
                return driver.WaitUntil(() => driver.Exists(a[0]) && driver.Find(a[0]).IsActiveInHierarchy == shown, Timeout(a, 2))
                    ? null : $"after waiting, active is {(driver.Find(a[0]).IsActiveInHierarchy ? "true" : "false")}";
            case "wait-focusable":
                // An inactive control (a button whose exchange is out) is passed by in the focus order until it is active again.
                return driver.WaitUntil(() => driver.Exists(a[0]) && driver.Find(a[0]).Get<ISelectable>() is { CanSelect: true }, Timeout(a, 1))
                    ? null : "after waiting, its control cannot take the focus";
            case "wait-log":
                return driver.WaitUntil(() => services.HasLogMessage(a[0]), Timeout(a, 1))
                    ? null : "no log line with that message was written";
            case "wait-log-count":
                int wanted = int.Parse(a[0], CultureInfo.InvariantCulture);
                return driver.WaitUntil(() => services.CountLogMessages(a[1]) >= wanted, Timeout(a, 2))
                    ? null : $"{services.CountLogMessages(a[1])} log lines with that message were written";
            case "setting":
                services.WriteSetting(a[0], a[1]);
                return null;
            case "screenshot":
                if (!driver.Host.CanScreenshot)
                    return "this host cannot take screenshots: the headless host draws no pixels; run without --headless";
                driver.Step();
                // The file is written on a worker; the next step may read it, so the script waits for it.
                var written = driver.Host.SaveScreenshot(a[0]);
                if (!driver.WaitUntil(() => written.IsCompleted, ScreenshotWait))
                    return $"the screenshot was not written within {ScreenshotWait.TotalSeconds:0} s";
                return written.Exception is { } failed ? $"the screenshot could not be written: {failed.GetBaseException().Message}" : null;
            case "dump":
                Dump();
                return null;
            case "window":
                return Resize(new Vector2(Float(a[0]), Float(a[1])));
            default:
                return $"unknown command \"{line.Verb}\"";
        }
    }

    // "expect-focus none" holds when nothing has the focus.
    private string? ExpectFocus(string path)
    {
        var focused = driver.Root.Input.FocusedElement;
        string seen = focused == null ? "nothing has the focus" : $"the focus is on \"{focused.Path}\"";
        if (path == "none") return focused == null ? null : seen;
        return ReferenceEquals(driver.Find(path), focused) ? null : seen;
    }

    private string? Wait(string path, string expected, TimeSpan timeout)
    {
        string? seen = null;
        bool ok = driver.WaitUntil(() =>
        {
            seen = driver.Exists(path) ? driver.TextOf(path) : null;
            return seen == expected;
        }, timeout);
        if (ok) return null;
        driver.Find(path);
        return $"after {timeout.TotalSeconds:0.#} s the text is {Quote(seen)}";
    }

    // A window takes its new size from the window system a frame or two later; the script goes on once the screens have it.
    private string? Resize(Vector2 size)
    {
        driver.Host.ResizeWindow(size);
        var wanted = UiRoot.Fit(size, driver.Root.UiScale).Size;
        return driver.WaitUntil(() => driver.Root.Size == wanted, TimeSpan.FromSeconds(5))
            ? null : $"the window is {driver.Root.Size.X:0}×{driver.Root.Size.Y:0} window units, not {wanted.X:0}×{wanted.Y:0}";
    }

    private void Pointer(string action, Vector2 at)
    {
        var injected = driver.Host.Injected;
        switch (action)
        {
            case "down": injected.PointerDown(at); break;
            case "up": injected.PointerUp(at); break;
            case "tap": injected.Tap(at); break;
            default: injected.MovePointer(at); break;
        }
        driver.Flush();
    }

    private void Dump()
    {
        var screen = driver.Root.Screens.Current;
        if (screen == null) return;
        foreach (var e in screen.Root.SelfAndDescendants())
        {
            if (e == screen.Root) continue;
            output.WriteLine(DumpLine(e));
        }
        output.Flush();
    }

    /// <summary>One element as a JSON object: path, type, active, rect and, where they apply, text, value and fill.</summary>
    public static string DumpLine(Element e)
    {
        var r = e.WorldBounds;
        var json = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(json, DumpJson))
        {
            writer.WriteStartObject();
            writer.WriteString("path", e.Path);
            writer.WriteString("type", WidgetInspector.TypeOf(e));
            writer.WriteBoolean("active", e.IsActiveInHierarchy);
            writer.WriteStartArray("rect");
            foreach (float v in (ReadOnlySpan<float>)[r.X, r.Y, r.Width, r.Height]) writer.WriteNumberValue(v);
            writer.WriteEndArray();
            if (WidgetInspector.TextOf(e) is { } text) writer.WriteString("text", text);
            if (WidgetInspector.ValueOf(e) is { } value) writer.WriteString("value", value);
            if (WidgetInspector.FillOf(e) is { } fill) writer.WriteNumber("fill", fill);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(json.WrittenSpan);
    }

    // Dumps are read by people: letters such as "ş" stay as they are.
    private static readonly JsonWriterOptions DumpJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static TimeSpan Timeout(IReadOnlyList<string> args, int index) =>
        args.Count > index ? TimeSpan.FromSeconds(double.Parse(args[index], CultureInfo.InvariantCulture)) : DefaultWait;

    private static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static string Quote(string? s) => s == null ? "(no text)" : "\"" + s + "\"";
}

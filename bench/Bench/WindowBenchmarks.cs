using System.Diagnostics;
using System.Globalization;
using Tallora.Merchant.Shell;

namespace Tallora.Bench;

/// <summary>
/// The app in its real window against a bare Raylib-cs window, each run as its own process on the
/// same display: time from process start to the first frame on screen, CPU while idle (sign-in
/// screen, "Main", a focused field), the cost of a drawn frame per screen, and memory after ten
/// seconds. Each figure is also given as a ratio to the bare window's.
/// </summary>
/// <remarks>
/// CPU counts the measured process and, on the benchmark's own Xvfb, the server's share (the
/// frames a window shows are copied there). Goals: idle ≤ 1 % of a core, a focused field ≤ 2 %,
/// first frame ≤ 1.2 × the bare window's, memory of the window's process ≤ 1.2 × the bare window's. The app's
/// embedded store server runs in a process of its own; its memory is given beside the window's, as the pair's.
/// </remarks>
public static class WindowBenchmarks
{
    // Where the probe looks for the first frame, inside the window: on the app's brand panel, and on the bare
    // window's background. Both windows are 1280 × 800, centred on the screen.
    private const int ProbeX = 100, ProbeY = 300;
    private const int WindowWidth = 1280, WindowHeight = 800;
    // The user-name field of the sign-in window, inside the window.
    private const int FieldX = 900, FieldY = 248;
    // Long enough for start-up work on other threads (tiered compilation among it) to have finished.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan Sample = TimeSpan.FromSeconds(5);

    public static int Run(TextWriter output)
    {
        using var display = XDisplay.Open();
        output.WriteLine($"window figures on display {display.Name}{(display.Server != null ? " (own Xvfb)" : "")}");
        var bench = typeof(WindowBenchmarks).Assembly.Location;
        var app = typeof(MerchantApp).Assembly.Location;
        var data = Directory.CreateTempSubdirectory("tallora-bench-");
        try
        {
            string[] bareWindow = [bench, BareWindow.Mode];
            string[] signInScreen = [app, "--data-dir", Path.Combine(data.FullName, "a")];
            // The first frame is timed over several starts of each, taken in turns, and the median kept:
            // a single start mostly measures what else the machine was doing.
            var bareStarts = new List<double>();
            var appStarts = new List<double>();
            for (int i = 0; i < Starts; i++)
            {
                bareStarts.Add(FirstFrame(display, bareWindow));
                appStarts.Add(FirstFrame(display, signInScreen));
            }
            var bare = Measure(display, output, "bare window", bareWindow, focus: false) with { FirstFrameMs = Median(bareStarts) };
            var signIn = Measure(display, output, "app, sign-in screen", signInScreen, focus: true) with { FirstFrameMs = Median(appStarts) };
            output.WriteLine($"first frames (ms), bare: {string.Join(", ", bareStarts.Select(v => v.ToString("0")))}; app: {string.Join(", ", appStarts.Select(v => v.ToString("0")))}");
            var main = Measure(display, output, "app, Main", [app, "--data-dir", Path.Combine(data.FullName, "b"), "--AccountWindows:SkipSignIn=true"], focus: false);

            var bareFrame = double.Parse(RunToEnd(display, [bench, BareWindow.Mode, "frames", "240"]).Trim(), CultureInfo.InvariantCulture);
            var frames = ScreenFrameTimes(RunToEnd(display, [bench, ScreenFrames.Mode]));
            var msaaFrames = ScreenFrameTimes(RunToEnd(display, [bench, ScreenFrames.Mode, "msaa"]));

            output.WriteLine();
            output.WriteLine("| figure | app | bare window | ratio | goal |");
            output.WriteLine("|---|---|---|---|---|");
            Row(output, "process start → first frame", signIn.FirstFrameMs, bare.FirstFrameMs, "ms", "≤ 1.2×");
            // The sign-in screen opens with its user-name field focused: its first figure is a blinking caret's too.
            Row(output, "CPU, sign-in screen, from 4 s after its first frame", signIn.IdleCpu, bare.IdleCpu, "% of a core", "≤ 2 %");
            Row(output, "idle CPU, Main", main.IdleCpu, bare.IdleCpu, "% of a core", "≤ 1 %");
            Row(output, "CPU with a focused field", signIn.FocusedCpu, bare.IdleCpu, "% of a core", "≤ 2 %");
            foreach (var (screen, ms) in frames)
                Row(output, $"drawn frame, {screen}", ms, bareFrame, "ms", "");
            foreach (var (screen, ms) in msaaFrames)
                Row(output, $"drawn frame, {screen}, with 4× MSAA", ms, bareFrame, "ms", "");
            Row(output, "RSS after 10 s idle, the window's process", signIn.RssMb, bare.RssMb, "MB", "≤ 1.2×");
            Row(output, "the same, with the embedded server's process", signIn.RssMb + signIn.ChildrenRssMb, bare.RssMb, "MB", "");
            return 0;
        }
        finally
        {
            data.Delete(true);
        }
    }

    private const int Starts = 7;

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>Milliseconds from starting <paramref name="arguments"/> (under <paramref name="program"/>, or as a program of
    /// its own when null) to the first frame of its window on <paramref name="display"/>.</summary>
    internal static double FirstFrame(XDisplay display, string[] arguments, string? program = "dotnet")
    {
        var (x, y) = Probe(display);
        uint before = display.Pixel(x, y);
        var clock = Stopwatch.StartNew();
        using var process = Start(display, arguments, program);
        try
        {
            while (display.Pixel(x, y) == before)
            {
                if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(60))
                    throw new InvalidOperationException($"{string.Join(' ', arguments)} showed no frame.");
                Thread.Sleep(1);
            }
            return clock.Elapsed.TotalMilliseconds;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // The screen goes back to black once the window is gone.
            var wait = Stopwatch.StartNew();
            while (display.Pixel(x, y) != before && wait.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(5);
        }
    }

    private static (int X, int Y) Probe(XDisplay display)
    {
        var (left, top) = display.CentredOrigin(WindowWidth, WindowHeight);
        return (left + ProbeX, top + ProbeY);
    }

    private sealed record Figures(double FirstFrameMs, double IdleCpu, double FocusedCpu, double RssMb, double ChildrenRssMb);

    private static Figures Measure(XDisplay display, TextWriter output, string what, string[] arguments, bool focus)
    {
        var (x, y) = Probe(display);
        uint before = display.Pixel(x, y);
        var clock = Stopwatch.StartNew();
        using var process = Start(display, arguments);
        try
        {
            while (display.Pixel(x, y) == before)
            {
                if (process.HasExited) throw new InvalidOperationException($"{what} exited with {process.ExitCode} before its first frame.");
                if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"{what} showed no frame within a minute.");
                Thread.Sleep(1);
            }
            double first = clock.Elapsed.TotalMilliseconds;
            Thread.Sleep(Settle);
            double idle = CpuPercent(process, display);
            double focused = double.NaN;
            if (focus)
            {
                // The user-name field of the sign-in window: clicked, so its caret blinks.
                var (originX, originY) = display.CentredOrigin(WindowWidth, WindowHeight);
                display.Click(originX + FieldX, originY + FieldY);
                Thread.Sleep(TimeSpan.FromSeconds(1));
                focused = CpuPercent(process, display);
            }
            var left = TimeSpan.FromSeconds(10) - clock.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left);
            process.Refresh();
            double rss = process.WorkingSet64 / 1e6;
            double children = ChildrenOf(process.Id).Sum(c => c.WorkingSet64) / 1e6;
            output.WriteLine($"{what}: first frame {first:0} ms, idle {idle:0.0} % of a core" +
                (focus ? $", focused field {focused:0.0} %" : "") + $", RSS {rss:0} MB" + (children > 0 ? $", its child processes {children:0} MB" : ""));
            return new Figures(first, idle, focused, rss, children);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    // CPU of the process (and of the benchmark's own X server) over the sample, as a share of one core.
    private static double CpuPercent(Process process, XDisplay display)
    {
        var server = display.Server;
        process.Refresh();
        server?.Refresh();
        var used = process.TotalProcessorTime + (server?.TotalProcessorTime ?? TimeSpan.Zero);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Sample);
        process.Refresh();
        server?.Refresh();
        var after = process.TotalProcessorTime + (server?.TotalProcessorTime ?? TimeSpan.Zero);
        return 100 * (after - used).TotalSeconds / clock.Elapsed.TotalSeconds;
    }

    private static Process Start(XDisplay display, string[] arguments, string? program = "dotnet")
    {
        var start = new ProcessStartInfo(program ?? arguments[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in program is null ? arguments[1..] : arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        // Neither window may reach the desktop's session bus or keyring.
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("TALLORA_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    // The processes started by `pid` (Linux: from /proc), such as the app's embedded store server.
    private static List<Process> ChildrenOf(int pid)
    {
        var children = new List<Process>();
        if (!OperatingSystem.IsLinux()) return children;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var id)) continue;
            try
            {
                // "pid (name) state ppid ...": the name may hold blanks, so the fields are read after its ")".
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                if (int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture) == pid)
                    children.Add(Process.GetProcessById(id));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // It ended while the list was read.
            }
        }
        return children;
    }

    private static string RunToEnd(XDisplay display, string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', arguments)} failed: {errors.Result}");
        return text;
    }

    private static List<(string Screen, double Ms)> ScreenFrameTimes(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .Where(p => p.Length == 2)
            .Select(p => (p[0], double.Parse(p[1], CultureInfo.InvariantCulture)))
            .ToList();

    private static void Row(TextWriter output, string figure, double app, double bare, string unit, string goal) =>
        output.WriteLine($"| {figure} | {app:0.0} {unit} | {bare:0.0} {unit} | {app / bare:0.00} | {goal} |");
}

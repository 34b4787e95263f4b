/*
 * Opens three screens in turn in a single unpaced window and prints the mean time of a drawn frame
 * for each. Every screen first gets untimed warm-up frames, so the clock covers only its later
 * frames. WindowBenchmarks starts this as a process of its own, with and without "msaa", and
 * splits each printed line at its "=".
 */
using System.Diagnostics;
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Raylib;

namespace Tallora.Bench;

/// <summary>
/// The cost of a drawn frame of each of the app's screens in the real window: every frame drawn,
/// unpaced, as while something on it moves. Prints "screen=milliseconds" lines.
/// </summary>
public static class ScreenFrames
{
    public const string Mode = "screen-frames";
    public const int Warmup = 60;
    private const int Frames = 240;

    public static int Run(string[] args)
    {
        // Null leaves the choice unset instead of forcing it off.
        bool? msaa = args.Contains("msaa") ? true : null;
        var log = new AppLog(null, TextWriter.Null);
        var address = new Uri("http://127.0.0.1:9/");
        using var http = new StoreHttpClient();
        using var host = new WindowHost("Tallora frames", options: new WindowOptions
        {
            WaitForEvents = false, TargetFps = 100_000, Msaa = msaa, Resizable = false,
        });
        var services = new AppServices(new MemorySettingsStore(), new MemoryCredentialStore(), log, http, http,
            new DesktopDeviceServices(log, host.RequestQuit), new StorePaths(new StoreAddresses(address, address, address)));
        ScreenCatalog.RegisterAll(host.Root.Screens, services);
        foreach (var screen in new[] { ScreenNames.SignIn, ScreenNames.Login, ScreenNames.Main })
        {
            host.Root.Screens.Open(screen);
            for (int i = 0; i < Warmup; i++) host.RunFrame();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++) host.RunFrame();
            // A mean, not a median: 480 ms over the 240 frames prints 2.
            Console.WriteLine($"{screen}={clock.Elapsed.TotalMilliseconds / Frames}");
        }
        return 0;
    }
}

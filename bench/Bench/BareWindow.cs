using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tallora.Bench;

/// <summary>
/// The reference: the plainest Raylib-cs window, as its examples open one, clearing and drawing a
/// line of text every frame at 60 frames a second.
/// </summary>
public static class BareWindow
{
    public const string Mode = "bare-window";

    /// <summary>Runs until killed; with "frames N", draws N frames unpaced and prints the milliseconds per frame.</summary>
    public static int Run(string[] args)
    {
        int frames = args.Length == 2 && args[0] == "frames" ? int.Parse(args[1]) : 0;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 800, "Bare Raylib-cs window");
        RL.SetTargetFPS(frames > 0 ? 0 : 60);
        var clock = new Stopwatch();
        for (int i = 0; frames == 0 ? !RL.WindowShouldClose() : i < frames + ScreenFrames.Warmup; i++)
        {
            if (i == ScreenFrames.Warmup) clock.Start();
            RL.BeginDrawing();
            RL.ClearBackground(Color.RayWhite);
            RL.DrawText("A bare Raylib-cs window", 100, 100, 40, Color.DarkGray);
            RL.EndDrawing();
        }
        if (frames > 0) Console.WriteLine(clock.Elapsed.TotalMilliseconds / frames);
        RL.CloseWindow();
        return 0;
    }
}

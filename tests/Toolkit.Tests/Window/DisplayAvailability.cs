namespace Tallora.Toolkit.Tests.Window;

/// <summary>Whether window tests can run here, and why not.</summary>
public static class DisplayAvailability
{
    /// <summary>Null when a window can be opened (a display is set, Xvfb can make one, or the OS has its own).</summary>
    public static string? SkipReason { get; } = Decide();

    /// <summary>Whether the tests must start their own X server.</summary>
    public static bool NeedsOwnServer =>
        (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The Xvfb executable on PATH, or null.</summary>
    public static string? XvfbPath { get; } = FindOnPath("Xvfb");

    private static string? Decide()
    {
        if (!NeedsOwnServer) return null;
        return FindOnPath("Xvfb") == null
            ? "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb), so window tests cannot open a window."
            : null;
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

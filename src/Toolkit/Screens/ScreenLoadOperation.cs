namespace Tallora.Toolkit.Screens;

/// <summary>
/// A screen being loaded in the background. <see cref="Progress"/> runs from 0 to 0.9 and stays at
/// 0.9 once the screen is ready; while <see cref="AllowSwitch"/> is false the switch is held back.
/// </summary>
public sealed class ScreenLoadOperation
{
    internal ScreenLoadOperation(string screenName)
    {
        ScreenName = screenName;
    }

    /// <summary>The screen being loaded.</summary>
    public string ScreenName { get; }

    /// <summary>Load progress: 0 to 0.9 while loading, 0.9 when ready, 1 once switched.</summary>
    public float Progress { get; internal set; }

    /// <summary>When true, the loaded screen replaces the current one in the next frame after it is ready.</summary>
    public bool AllowSwitch { get; set; }

    /// <summary>True once the loaded screen is shown, or the load failed or was dropped because the screen that asked for it was replaced.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The failure that ended the load, if any.</summary>
    public Exception? Error { get; internal set; }

    internal Screen? Origin;
    internal float PrepareProgress;
    internal bool Prepared;
    internal Screen? Built;
}

using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The loading screen's controller: loads "Main" in the background and shows the progress on its bar,
/// holding the switch back until the bar is full.
/// </summary>
public sealed class SceneLoader : Component
{
    /// <summary>The bar whose value runs from 0 to 1 with the load.</summary>
    public Slider progressBar = null!;

    /// <summary>The screen the running task loads.</summary>
    public string? sceneName { get; private set; }

    /// <inheritdoc />
    protected override void OnScreenOpen() => Root!.Observe(LoadSceneAsync(ScreenNames.Main));

    /// <summary>Loads <paramref name="sceneName"/> with progress, advancing once per frame until it is shown.</summary>
    public async Task LoadSceneAsync(string sceneName)
    {
        this.sceneName = sceneName;
        progressBar.Element.Active = true;
        var load = Root!.Screens.LoadInBackground(sceneName);
        var scheduler = Root.Scheduler;
        while (!load.IsDone)
        {
            progressBar.Value = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            // The platform holds the switch back until the bar has had a frame at full.
            if (load.Progress >= 0.9f) load.AllowSwitch = true;
            await scheduler.NextFrame();
        }
    }
}

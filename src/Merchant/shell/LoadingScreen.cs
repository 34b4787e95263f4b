using Tallora.Merchant.Shell;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Shell;

/// <summary>The loading screen: a title and the progress bar of <see cref="SceneLoader"/>.</summary>
public static class LoadingScreen
{
    /// <summary>Builds the screen.</summary>
    public static Element Build()
    {
        var root = NewScreen(ScreenNames.Loading);
        root.Text("Title", 0, 300, Theme.CanvasWidth, 60, "Tallora Merchant", Theme.FontHeader, TextAlignment.Center, Theme.Primary);
        root.Text("Status", 0, 370, Theme.CanvasWidth, 30, "Loading your shop…", Theme.FontBody, TextAlignment.Center, Theme.MutedText);
        var bar = root.Bar("ProgressBar", 340, 430, 600, 16);
        bar.Element.Active = false;
        root.Add(new SceneLoader { progressBar = bar });
        return root;
    }
}

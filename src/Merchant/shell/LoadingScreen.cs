using Tallora.Merchant.Shell;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Layout;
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
        // The three keep together in the middle of the window, whatever its size.
        root.Text("Title", 0, 300, BuildSize.X, 60, "Tallora Merchant", Theme.FontHeader, TextAlignment.Center, Theme.Primary)
            .Element.Attached(Attach.Stretch(0, 0), Attach.Around(0.5f, -70));
        root.Text("Status", 0, 370, BuildSize.X, 30, "Loading your shop…", Theme.FontBody, TextAlignment.Center, Theme.MutedText)
            .Element.Attached(Attach.Stretch(0, 0), Attach.Around(0.5f, -15));
        var bar = root.Bar("ProgressBar", 340, 430, 600, 16);
        bar.Element.HoldCentre();
        bar.Element.Active = false;
        root.Add(new SceneLoader { progressBar = bar });
        return root;
    }
}

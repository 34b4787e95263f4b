using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Shell;

/// <summary>Lays out the "About" window as a modal panel over "Main".</summary>
public static class AboutLayout
{
    /// <summary>Adds the window (hidden) to the screen root.</summary>
    public static Element Add(Element root, AppServices services)
    {
        var e = root.Cover("About");
        e.Modal = true;
        e.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        var card = e.Card("Card", 290, 170, 700, 0);
        card.Attached(Attach.Stretch(24, 24, max: 700), Attach.Around());
        var form = card.Flow(new Thickness(32, 24, 32, 24), 10);
        form.FitContent = true;
        card.Text("Title", 44, "About Tallora Merchant", Theme.FontTitle, color: Theme.Primary);
        card.Text("Version", 32, $"Version {AppVersion.Text}", Theme.FontBody);
        card.Text("DataFolderCaption", 28, "Data folder", Theme.FontSmall, color: Theme.MutedText).SpaceBefore(6);
        // Paths can be long: they wrap instead of running out of the card.
        card.Text("DataFolder", 56, services.DataDirectory ?? "none: settings are kept for this run only", Theme.FontBody, wrap: true);
        card.Text("LogFileCaption", 28, "Log file", Theme.FontSmall, color: Theme.MutedText);
        card.Text("LogFile", 56, services.LogFile ?? "none: the log goes to standard error only", Theme.FontBody, wrap: true);
        card.Button("CloseButton", 44, "Close", () => e.Active = false).SpaceBefore(8);
        e.Active = false;
        return e;
    }
}

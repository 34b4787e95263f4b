using Tallora.Merchant.Accounts.AccountWindows;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Accounts;

/// <summary>Lays out the modal notification panel: a scrim over the window, a card with title, text and "OK".</summary>
public static class NotificationPanelLayout
{
    /// <summary>Adds the panel (hidden) to a screen root.</summary>
    public static NotificationPanel Add(Element root)
    {
        var e = root.Cover("Notification");
        e.Modal = true;
        e.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        // Sized for a title and up to four lines of text, so a short notice leaves no empty card behind it.
        var card = e.Card("Card", 400, 280, 480, 240);
        card.KeepCentred();
        var title = card.Text("Title", 32, 20, 416, 40, "", Theme.FontTitle, color: Theme.Primary);
        var text = card.Text("Text", 32, 68, 416, 96, "", Theme.FontBody, wrap: true);
        text.CenterVertically = false;
        var panel = e.Add(new NotificationPanel { Title = title, Text = text });
        card.Button("OK", 318, 172, 130, 48, "OK", panel.Close);
        e.Active = false;
        return panel;
    }

    /// <summary>A small "busy" line in a laid-out form, hidden until an exchange is out; it keeps its room meanwhile.</summary>
    public static Element Busy(Element form, string text)
    {
        var label = form.Text("Busy", 28, text, Theme.FontSmall, TextAlignment.Center, Theme.MutedText);
        label.Element.Add(new LayoutItem { KeepsRoom = true });
        label.Element.Active = false;
        return label.Element;
    }

    /// <summary>A small "busy" line, hidden until an exchange is out.</summary>
    public static Element Busy(Element parent, float x, float y, float w, string text)
    {
        var label = parent.Text("Busy", x, y, w, 28, text, Theme.FontSmall, TextAlignment.Center, Theme.MutedText);
        label.Element.Active = false;
        return label.Element;
    }
}

using Tallora.Merchant.Accounts.AccountWindows;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Screens.ScreenKit;

namespace Tallora.Merchant.Screens;

/// <summary>Lays out the modal notification panel: a scrim over the canvas, a card with title, text and "OK".</summary>
public static class NotificationPanelLayout
{
    /// <summary>Adds the panel (hidden) to a screen root.</summary>
    public static NotificationPanel Add(Element root)
    {
        var e = root.AddChild("Notification").Place(0, 0, Theme.CanvasWidth, Theme.CanvasHeight);
        e.Modal = true;
        e.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        var card = e.Card("Card", 390, 250, 500, 300);
        var title = card.Text("Title", 32, 24, 436, 44, "", Theme.FontTitle, color: Theme.Primary);
        var text = card.Text("Text", 32, 80, 436, 120, "", Theme.FontBody, wrap: true);
        text.CenterVertically = false;
        var panel = e.Add(new NotificationPanel { Title = title, Text = text });
        card.Button("OK", 318, 220, 150, 52, "OK", panel.Close);
        e.Active = false;
        return panel;
    }

    /// <summary>A small "busy" line, hidden until an exchange is out.</summary>
    public static Element Busy(Element parent, float x, float y, float w, string text)
    {
        var label = parent.Text("Busy", x, y, w, 28, text, Theme.FontSmall, TextAlignment.Center, Theme.MutedText);
        label.Element.Active = false;
        return label.Element;
    }
}

using Brindle;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Screens.ScreenKit;

namespace Tallora.Merchant.Accounts;

/// <summary>
/// Lays out a message panel: a modal scrim over the canvas with a card, the text ("MessageTX") and
/// a close button ("CloseButton"). Used by the "Login" screen and the character roster.
/// </summary>
public static class MessagePanelLayout
{
    /// <summary>Adds a hidden panel named <paramref name="name"/> to <paramref name="parent"/> and returns its <see cref="Message"/>.</summary>
    public static Message Add(Element parent, string name = "MessagePanel")
    {
        var e = parent.AddChild(name).Place(0, 0, Theme.CanvasWidth, Theme.CanvasHeight);
        e.Modal = true;
        e.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        e.AddChild("Box").Place(390, 250, 500, 300).Add(new Panel { Border = Theme.Border });
        var text = e.Text("MessageTX", 422, 282, 436, 160, "", Theme.FontBody, TextAlignment.Center, wrap: true);
        var message = e.Add(new Message { _text = text });
        e.Button("CloseButton", 540, 466, 200, 52, "Close", message.CloseButton);
        e.Active = false;
        return message;
    }
}

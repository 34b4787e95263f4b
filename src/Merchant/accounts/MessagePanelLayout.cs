using Brindle;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Accounts;

/// <summary>
/// Lays out a message panel: a modal scrim over the window with a card, the text ("MessageTX") and
/// a close button ("CloseButton"). Used by the "Login" screen and the character roster.
/// </summary>
public static class MessagePanelLayout
{
    /// <summary>Adds a hidden panel named <paramref name="name"/> to <paramref name="parent"/> and returns its <see cref="Message"/>.</summary>
    public static Message Add(Element parent, string name = "MessagePanel")
    {
        var e = parent.Cover(name);
        e.Modal = true;
        e.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        // Room for five lines of text (a transport error with its advice) above the button, and no more.
        // The box, its text and its button keep together in the middle of the window.
        e.AddChild("Box").Place(400, 280, 480, 240).HoldCentre().Add(new Panel { Border = Theme.Border, Shadow = true });
        var text = e.Text("MessageTX", 428, 300, 424, 136, "", Theme.FontBody, TextAlignment.Center, wrap: true);
        text.Element.HoldCentre();
        var message = e.Add(new Message { _text = text });
        e.Button("CloseButton", 550, 452, 180, 48, "Close", message.CloseButton).Element.HoldCentre();
        e.Active = false;
        return message;
    }
}

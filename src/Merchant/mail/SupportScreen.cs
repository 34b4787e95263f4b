/*
 * Lays out the support screen as one card and connects it to an EmailSender, which does the
 * sending. Build makes the sender through the given factory, once per call, and puts the labels,
 * inputs and button it creates into the sender's fields. The local helpers keep captions and
 * values in two aligned columns.
 */
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Mail;

/// <summary>The support screen: who the mail goes from and to, the subject and message the merchant writes, and "Send".</summary>
public static class SupportScreen
{
    /// <summary>
    /// Values start at ValueX and end Pad short of the card's right edge: 800 - 160 - 32 leaves
    /// them 608 wide, and captions get 160 - 32 = 128.
    /// </summary>
    private const float CardX = 240, CardWidth = 800, Pad = 32, ValueX = 160;

    /// <summary>Builds the screen around its controller.</summary>
    public static Element Build(Func<EmailSender> createSender)
    {
        var root = NewScreen(ScreenNames.Support);
        root.Header("Support");
        root.Add(new NotificationSystem());

        var card = root.Card("Card", CardX, 128, CardWidth, 480);
        // In a window too narrow for the card, it narrows: what spans it keeps its margins, "Send" its right end.
        card.Text("Title", Pad, 24, CardWidth - 2 * Pad, 40, "Message to support", Theme.FontTitle).Element.HoldMarginsX();
        card.Text("Hint", Pad, 68, CardWidth - 2 * Pad, 28, "Write your message; it goes to Tallora support when you press Send.",
            Theme.FontSmall, color: Theme.MutedText).Element.HoldMarginsX();
        void Caption(string name, string caption, float y) =>
            card.Text(name + "Caption", Pad, y, ValueX - Pad, 36, caption, Theme.FontBody, color: Theme.MutedText);
        Label Row(string name, string caption, float y)
        {
            Caption(name, caption, y);
            var value = card.Text(name, ValueX, y, CardWidth - ValueX - Pad, 36, "", Theme.FontBody);
            value.Element.HoldMarginsX();
            return value;
        }
        TextField Input(string name, string caption, float y, string placeholder)
        {
            // A caption is 36 high and a field 44, so 4 down centres it: Subject's field spans 200
            // to 244, its caption 204 to 240.
            Caption(name, caption, y + 4);
            var field = card.Field(name, ValueX, y, CardWidth - ValueX - Pad, 44, placeholder);
            field.Element.HoldMarginsX();
            return field;
        }

        var sender = createSender();
        sender.fromTX = Row("fromTX", "From", 112);
        sender.toTX = Row("toTX", "To", 152);
        sender.subjectInput = Input("subjectInput", "Subject", 200, "What it is about");
        sender.bodyInput = Input("bodyInput", "Message", 256, "Your message to support");
        sender.missingTX = card.Text("missingTX", Pad, 356, CardWidth - 2 * Pad, 28, "", Theme.FontSmall, color: Theme.Error);
        sender.missingTX.Element.HoldMarginsX();
        root.Add(sender);
        // The sender must exist by now, as its SendEmail is the button's action. The left edge,
        // 800 - 32 - 200 = 568, ends the button at the right margin.
        sender.sendButton = card.Button("SendButton", CardWidth - Pad - 200, 396, 200, 52, "Send", sender.SendEmail);
        sender.sendButton.Element.HoldRight();

        // Root is read when the link is pressed, not during Build.
        root.WayBack("Back", "‹ Back to Main", () => root.Root!.Screens.Open(ScreenNames.Main));
        root.CardBody(pageKeys: true, card);
        return root;
    }
}

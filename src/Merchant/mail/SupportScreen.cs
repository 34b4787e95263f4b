using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Mail;

/// <summary>The support screen: the mail that will be sent, read-only, and a "Send" button.</summary>
public static class SupportScreen
{
    private const float CardX = 240, CardWidth = 800, Pad = 32, ValueX = 160;

    /// <summary>Builds the screen around its controller.</summary>
    public static Element Build(Func<EmailSender> createSender)
    {
        var root = NewScreen(ScreenNames.Support);
        root.Header("Support");
        root.Add(new NotificationSystem());

        var card = root.Card("Card", CardX, 128, CardWidth, 480);
        card.Text("Title", Pad, 24, CardWidth - 2 * Pad, 40, "Message to support", Theme.FontTitle);
        card.Text("Hint", Pad, 68, CardWidth - 2 * Pad, 28, "This message goes to Tallora support when you press Send.",
            Theme.FontSmall, color: Theme.MutedText);
        Label Row(string name, string caption, float y, float height = 36, bool wrap = false)
        {
            card.Text(name + "Caption", Pad, y, ValueX - Pad, 36, caption, Theme.FontBody, color: Theme.MutedText);
            return card.Text(name, ValueX, y, CardWidth - ValueX - Pad, height, "", Theme.FontBody, wrap: wrap);
        }

        var sender = createSender();
        sender.fromTX = Row("fromTX", "From", 116);
        sender.toTX = Row("toTX", "To", 160);
        sender.subjectTX = Row("subjectTX", "Subject", 204);
        sender.bodyTX = Row("bodyTX", "Message", 248, 96, wrap: true);
        // The message reads from its first line down, level with its caption (which is centred in its row).
        sender.bodyTX.CenterVertically = false;
        sender.bodyTX.Element.Place(ValueX, 254, CardWidth - ValueX - Pad, 96);
        sender.missingTX = card.Text("missingTX", Pad, 356, CardWidth - 2 * Pad, 28, "", Theme.FontSmall, color: Theme.Error);
        root.Add(sender);
        card.Button("SendButton", CardWidth - Pad - 200, 396, 200, 52, "Send", sender.SendEmail);

        root.Link("Back", CardX, 636, 200, "Back to Main", () => root.Root!.Screens.Open(ScreenNames.Main));
        return root;
    }
}

using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Accounts;

/// <summary>Lays out the password change window as a modal panel over "Main".</summary>
public static class ChangePasswordLayout
{
    /// <summary>Adds the window (hidden) to the screen root; <paramref name="user"/> is the label that shows the signed-in name.</summary>
    public static Element Add(Element root, AppServices services, Label user)
    {
        var e = root.AddChild("ChangePassword").Place(0, 0, Theme.CanvasWidth, Theme.CanvasHeight);
        e.Modal = true;
        e.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        var card = e.Card("Card", 390, 160, 500, 480);
        card.Text("Title", 32, 24, 436, 44, "Change password", Theme.FontTitle, color: Theme.Primary);
        card.Text("AccountCaption", 32, 76, 140, 32, "Account:", Theme.FontBody, color: Theme.MutedText);
        var name = card.Text("usernameInput", 172, 76, 296, 32, "", Theme.FontBody);
        var password = card.LabelledField("newPasswordInput", 32, 120, 436, "New password", password: true);
        var confirm = card.LabelledField("ConfirmPassword", 32, 200, 436, "Confirm the new password", password: true);
        var busy = NotificationPanelLayout.Busy(card, 32, 286, 436, "Changing the password…");
        var result = card.Text("resultText", 32, 282, 436, 56, "", Theme.FontBody, TextAlignment.Center, wrap: true);
        var window = e.Add(new ChangePasswordWindow(services.Http, services.Log, services.Paths)
        {
            newPasswordInput = password, ConfirmPassword = confirm, loadingIndicator = busy,
            usernameInput = name, resultText = result,
        });
        card.Button("ChangeButton", 32, 346, 436, 52, "Change password", window.ChangePasswordButton);
        card.Button("CloseButton", 32, 410, 436, 44, "Close", () => e.Active = false);
        // The window shows the name "Main" shows, each time it is opened.
        e.Shown.AddListener(() => name.Text = user.Text);
        e.Active = false;
        return e;
    }
}

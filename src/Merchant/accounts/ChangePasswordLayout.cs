using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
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
        var e = root.Cover("ChangePassword");
        e.Modal = true;
        e.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        // The card grows with its form, centred in the window.
        var card = e.Card("Card", 390, 146, 500, 0);
        card.KeepCentred();
        var form = card.Flow(new Thickness(32, 24, 32, 24), 12);
        form.FitContent = true;
        form.CaptionWidth = 140;
        card.Text("Title", 44, "Change password", Theme.FontTitle, color: Theme.Primary);
        var caption = card.Text("AccountCaption", 32, "Account:", Theme.FontBody, color: Theme.MutedText);
        var name = card.Text("usernameInput", 32, "", Theme.FontBody);
        form.Pair(caption.Element, name.Element, CaptionPlacement.Left);
        var password = card.LabelledField("newPasswordInput", "New password", password: true);
        var confirm = card.LabelledField("ConfirmPassword", "Confirm the new password", password: true);
        var busy = NotificationPanelLayout.Busy(card, "Changing the password…");
        var result = card.Text("resultText", 44, "", Theme.FontBody, TextAlignment.Center, wrap: true).SpaceBefore(-8);
        var window = e.Add(new ChangePasswordWindow(services.Http, services.Log, services.Paths)
        {
            newPasswordInput = password, ConfirmPassword = confirm, loadingIndicator = busy,
            usernameInput = name, resultText = result,
        });
        var change = window.changeButton = card.Button("ChangeButton", 52, "Change password", window.ChangePasswordButton);
        card.Button("CloseButton", 44, "Close", () => e.Active = false);
        // Enter in a field presses "Change password", Escape closes the window; Tab stays inside it.
        var keys = e.Add(new FocusScope());
        keys.OnSubmit.AddListener(change.Press);
        keys.OnCancel.AddListener(() => e.Active = false);
        // The window shows the name "Main" shows, each time it is opened.
        e.Shown.AddListener(() => name.Text = user.Text);
        e.Active = false;
        return e;
    }
}

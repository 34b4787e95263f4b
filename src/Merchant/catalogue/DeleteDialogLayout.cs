using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Catalogue;

/// <summary>Lays out the deletion's question as a modal dialog: a scrim, a card with the question, "Delete" and "Cancel".</summary>
public static class DeleteDialogLayout
{
    /// <summary>Adds the dialog (hidden) to <paramref name="root"/>.</summary>
    public static DeleteConfirmation Add(Element root, DeleteProduct deleter)
    {
        var e = root.Cover("DeleteDialog");
        e.Modal = true;
        e.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        var card = e.Card("Card", 400, 290, 480, 220);
        card.KeepCentred();
        card.Text("Title", 32, 20, 416, 40, "Delete this product?", Theme.FontTitle, color: Theme.Error);
        var question = card.Text("questionTX", 32, 64, 416, 72, "", Theme.FontBody, wrap: true);
        question.CenterVertically = false;
        var dialog = e.Add(new DeleteConfirmation { questionTX = question, deleter = deleter });
        var cancel = card.Button("CancelButton", 32, 148, 200, 48, "Cancel", dialog.Cancel);
        cancel.Normal = Theme.Border;
        cancel.Hover = Theme.Disabled;
        cancel.Element.Child("Text")!.Require<Label>().Color = Theme.Text;
        var confirm = card.Button("ConfirmButton", 248, 148, 200, 48, "Delete", dialog.Confirm);
        confirm.Normal = Theme.Error;
        dialog.confirmButton = confirm;
        // With the dialog shown it takes the keyboard: Enter confirms, Escape cancels, whichever button
        // has the focus (it opens on "Delete"; Space presses the focused one).
        cancel.PressesOnEnter = false;
        confirm.PressesOnEnter = false;
        var keys = e.Add(new FocusScope());
        keys.OnSubmit.AddListener(dialog.Confirm);
        keys.OnCancel.AddListener(dialog.Cancel);
        e.Active = false;
        return dialog;
    }
}

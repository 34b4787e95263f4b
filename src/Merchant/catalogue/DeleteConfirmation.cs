using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// The small dialog a row's "Delete" opens before anything is sent: it names the product, and
/// "Delete" (or Enter) sends the deletion while "Cancel" (or Escape) sends nothing. "Remove" beside
/// it only takes the row off the list and asks nothing.
/// </summary>
public sealed class DeleteConfirmation : Component
{
    private ProductRow? _target;

    /// <summary>The question, naming the product.</summary>
    public Label questionTX = null!;

    /// <summary>Sends the deletion once it is confirmed.</summary>
    public DeleteProduct deleter = null!;

    /// <summary>The dialog's "Delete", which has the focus when the dialog opens.</summary>
    public Button confirmButton = null!;

    /// <summary>Whether the dialog is shown.</summary>
    public bool IsShown => Element.Active;

    /// <summary>The question for a product.</summary>
    public static string Question(string name) =>
        "Delete \u201c" + name + "\u201d from your shop? It is removed on the server, and this cannot be undone.";

    /// <summary>Asks about the product of <paramref name="row"/>, as its row's "Delete" does.</summary>
    public void Ask(ProductRow row)
    {
        _target = row;
        questionTX.Text = Question(row.Name);
        Element.Active = true;
        // Enter confirms, so the focus opens where Enter acts: the ring never shows on "Cancel" while
        // Enter would delete.
        Root?.Input.Select(confirmButton);
    }

    /// <summary>Sends the deletion asked about and closes the dialog; bound to its "Delete" and to Enter.</summary>
    public void Confirm()
    {
        if (!Element.Active || _target is not { } target) return;
        Close();
        deleter.Delete_Product(target);
    }

    /// <summary>Closes the dialog and sends nothing; bound to its "Cancel" and to Escape.</summary>
    public void Cancel() => Close();

    private void Close()
    {
        Element.Active = false;
        _target = null;
    }
}

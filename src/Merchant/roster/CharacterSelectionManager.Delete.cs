using System.Globalization;
using Tallora.Merchant.Shell.Platform;

namespace Brindle;

public sealed partial class CharacterSelectionManager
{
    /// <summary>Opens the delete confirmation panel for the selected character.</summary>
    public void DeleteCharacterButton()
    {
        // Nothing selected (a reload that failed after the creation view): nothing to delete.
        if (SelectedCharacter == null) return;
        DeleteCharacterWarn.Active = true;
        DeleteCharacterMessage.Text = DeleteQuestion(SelectedCharacter._PlayerData.Name);
    }

    /// <summary>
    /// Accepts the confirmation word in any letter case (it is rewritten as <see cref="Helper.UppercaseFirst"/>
    /// gives it) and asks the character service to delete the selected character.
    /// </summary>
    public void ContinueDelete()
    {
        DeleteCharacterConfirmation.Text = Helper.UppercaseFirst(DeleteCharacterConfirmation.Text);
        if (DeleteCharacterConfirmation.Text != DeleteWord || SelectedCharacter == null)
        {
            DeleteCharacterConfirmation.Text = "";
            DeleteCharacterWarn.Active = false;
            ShowMessage(DeleteRefused);
            return;
        }
        ShowMessage(Message.DeletingCharacter);
        var id = SelectedCharacter._PlayerData.PlayerID.ToString(CultureInfo.InvariantCulture);
        var request = Post(() => paths.DeleteCharacter, [new("PlayerID", id)]);
        Root!.Observe(DeleteCharacter(request));
    }

    /// <summary>Closes the confirmation panel and empties its field.</summary>
    public void BackCharacterButton()
    {
        DeleteCharacterWarn.Active = false;
        DeleteCharacterConfirmation.Text = "";
    }

    /// <summary>
    /// Waits for the delete reply. A failure keeps the panel and the typed word; any reply is shown as it
    /// came and the list is reloaded, so a refused delete shows as an unchanged list.
    /// </summary>
    public async Task DeleteCharacter(Task<ExchangeOutcome> request)
    {
        var outcome = await request;
        if (!outcome.Succeeded)
        {
            ShowMessage(Message.ConnectionError(outcome.Error));
            return;
        }
        DeleteCharacterConfirmation.Text = "";
        DeleteCharacterWarn.Active = false;
        ShowMessage(outcome.Text);
        if (Root != null) CheckCharaters();
    }
}

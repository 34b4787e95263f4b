using Brindle;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Roster;

/// <summary>
/// "Character Selection", for now a stand-in for the character roster: the account signed in on the
/// "Login" screen and a logout that opens "Login" again.
/// </summary>
public static class CharacterSelectionScreen
{
    /// <summary>Builds the screen; it shows <see cref="Account.user"/> as it is when the screen opens.</summary>
    public static Element Build()
    {
        var root = NewScreen(ScreenNames.CharacterSelection);
        root.Header("Character Selection");
        root.Text("SignedInAs", 760, 0, 240, 88, "Signed in as", Theme.FontSmall, TextAlignment.Right, Theme.OnPrimary);
        root.Text("UserTX", 1010, 0, 250, 88, Account.user ?? "", Theme.FontTitle, color: Theme.OnPrimary);

        var card = root.Card("Roster", 240, 140, 800, 520);
        card.Text("Heading", 32, 24, 736, 40, "Your characters", Theme.FontTitle);
        card.Text("Note", 32, 84, 736, 40, "Your characters will be listed here.", Theme.FontBody, color: Theme.MutedText);
        // Logging out only leaves: the "Login" screen forgets the account when it opens.
        card.Button("LogoutButton", 32, 436, 220, 52, "Logout", () => root.Root!.Screens.Open(ScreenNames.Login));
        return root;
    }
}

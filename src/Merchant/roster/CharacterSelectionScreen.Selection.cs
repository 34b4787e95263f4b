using Brindle;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Roster;

public static partial class CharacterSelectionScreen
{
    private static readonly Color DangerColor = Color.FromHex("#B3261E");

    // The list card on the left: the rows, and play, create and delete under them.
    private static void BuildSelectionView(Element root, CharacterSelectionManager selection, Element templates)
    {
        var card = root.Card("SelectionView", 40, 112, 656, 656);
        card.Text("Title", 32, 24, 592, 40, "Your characters", Theme.FontTitle, color: Theme.Primary);
        card.Text("Hint", 32, 66, 592, 26, "Choose a character to play, or create a new one. An account holds up to 5.",
            Theme.FontSmall, color: Theme.MutedText);
        var rows = card.AddChild("Rows").Place(28, 104, 600, 408);
        rows.Add(new ListContainer { Spacing = 8, Padding = 4, StretchWidth = false });
        // Up and Down move through the characters.
        rows.Add(new FocusGrid());
        selection.SelectablePlayerT = rows;
        selection.SelectablePlayerUI = RowTemplate(templates);

        card.Button("SelectButton", 32, 560, 250, 56, "Play", selection.SelectPlayer);
        var create = card.Button("CreateButton", 298, 560, 180, 56, "Create new", selection.CreateNewCharacter);
        Secondary(create);
        var delete = card.Button("DeleteButton", 494, 560, 130, 56, "Delete", selection.DeleteCharacterButton);
        delete.Normal = DangerColor;
        delete.Hover = DangerColor.Lerp(Color.White, 0.15f);
        delete.Pressed = DangerColor.Lerp(Color.Black, 0.2f);
        selection.SelectCharacterThing.Add(card);
        // The list and its buttons spread with the card, which keeps its share of the window.
        card.BodyColumn();
    }

    // One row: its background pictures, the name and description labels and, on a child of its own
    // (so that handing the character on takes the record and leaves the row), the record.
    private static Element RowTemplate(Element templates)
    {
        var row = templates.AddChild("RowTemplate").Place(0, 0, RosterArt.RowWidth, RosterArt.RowHeight);
        row.Add(new Button { Picture = RosterArt.RowNormal });
        var name = row.Text("NameTX", 28, 8, 540, 32, "", Theme.FontBody + 2, color: Theme.Text);
        var description = row.Text("DescriptionTX", 28, 40, 540, 24, "", Theme.FontSmall, color: Theme.MutedText);
        var record = row.AddChild("Record").Add(new PlayerData());
        row.Add(new SelectableCharacter
        {
            NormalButton = RosterArt.RowNormal,
            HighlithedButton = RosterArt.RowHighlighted,
            NameField = name,
            DescriptionField = description,
            _PlayerData = record,
        });
        return row;
    }

    // The confirmation panel over everything but the message panel: the question, the field for the
    // word, and continue and back.
    private static void BuildDeletePanel(Element root, CharacterSelectionManager selection)
    {
        var panel = root.Cover("DeletePanel");
        panel.Modal = true;
        panel.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        var box = panel.Card("Box", 380, 250, 520, 300);
        box.KeepCentred();
        box.Text("Title", 32, 24, 456, 36, "Delete character", Theme.FontTitle, color: DangerColor);
        selection.DeleteCharacterMessage = box.Text("DeleteCharacterMessage", 32, 66, 456, 64, "", Theme.FontBody, wrap: true);
        selection.DeleteCharacterConfirmation = box.Field("DeleteCharacterConfirmation", 32, 146, 456, 44, "Type Delete");
        var go = box.Button("ContinueButton", 32, 216, 220, 56, "Delete", selection.ContinueDelete);
        go.Normal = DangerColor;
        go.Hover = DangerColor.Lerp(Color.White, 0.15f);
        var back = box.Button("BackButton", 268, 216, 220, 56, "Back", selection.BackCharacterButton);
        Secondary(back);
        // Enter in the word's field presses "Delete", Escape goes back.
        var keys = panel.Add(new FocusScope());
        keys.OnSubmit.AddListener(go.Press);
        keys.OnCancel.AddListener(selection.BackCharacterButton);
        selection.DeleteCharacterWarn = panel;
        panel.Active = false;
    }
}

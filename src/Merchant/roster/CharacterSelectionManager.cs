using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Brindle;

/// <summary>
/// The "Character Selection" screen's controller: lists the signed-in account's characters, shows
/// the selected one in the preview, deletes one after a typed confirmation, switches to the creation
/// view, hands the chosen character on, or logs out.
/// </summary>
public sealed partial class CharacterSelectionManager(IStoreHttpClient http, StorePaths paths, IAppLog log) : Component
{
    /// <summary>The creation controller, which also holds the preview area and the model templates.</summary>
    public CharacterCreatorManager CharacterCreator = null!;

    /// <summary>True while a list reply waits to be processed.</summary>
    public bool Checked;

    /// <summary>The message panel.</summary>
    public Message _message = null!;

    /// <summary>What makes up the selection view.</summary>
    public List<Element> SelectCharacterThing = new();

    /// <summary>What makes up the creation view.</summary>
    public List<Element> CreateCharacterThing = new();

    /// <summary>The records of the last list reply.</summary>
    public string[] Characters = [];

    /// <summary>The raw text of the last list reply.</summary>
    public string tookString = "";

    /// <summary>The row template.</summary>
    public Element SelectablePlayerUI = null!;

    /// <summary>The container the rows are placed in, in display order.</summary>
    public Element SelectablePlayerT = null!;

    /// <summary>The current rows.</summary>
    public List<SelectableCharacter> SelectablePlayers = new();

    /// <summary>The selected row, or null.</summary>
    public SelectableCharacter? SelectedCharacter;

    /// <summary>The delete confirmation panel.</summary>
    public Element DeleteCharacterWarn = null!;

    /// <summary>The label of the delete confirmation panel.</summary>
    public Label DeleteCharacterMessage = null!;

    /// <summary>The field in which the confirmation word is typed.</summary>
    public TextField DeleteCharacterConfirmation = null!;

    /// <inheritdoc />
    protected override void OnScreenOpen() => CheckCharaters();

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        if (Checked) ProcessList();
    }

    /// <summary>Hides the selection view, shows the creation view and clears the selection.</summary>
    public void FromSelectToCreate()
    {
        foreach (var e in SelectCharacterThing) e.Active = false;
        foreach (var e in CreateCharacterThing) e.Active = true;
        SelectedCharacter = null;
    }

    /// <summary>Shows the selection view and hides the creation view; the selection stays.</summary>
    public void FromCreateToSelect()
    {
        foreach (var e in SelectCharacterThing) e.Active = true;
        foreach (var e in CreateCharacterThing) e.Active = false;
    }

    /// <summary>Opens the creation view while the account has fewer than 5 characters (a count not known yet is 999).</summary>
    public void CreateNewCharacter()
    {
        if (Account.charactersnumber < CharacterLimit) FromSelectToCreate();
        else ShowMessage(LimitReached);
    }

    /// <summary>Hands the selected character on; the screen says it is ready.</summary>
    public void SelectPlayer()
    {
        if (SelectedCharacter == null) return;
        var record = SelectedCharacter._PlayerData;
        record.PlayerSelected();
        ShowMessage(record.Name + " is ready.");
    }

    /// <summary>Leaves for the "Login" screen.</summary>
    public void Logout() => Root!.Screens.Open(ScreenNames.Login);

    // Every message is given by showing the panel, then setting its text.
    private void ShowMessage(string text)
    {
        _message.Element.Active = true;
        _message.ChangeMessage(text);
    }

    /// <inheritdoc />
    protected override void OnCopied(CopyMap map)
    {
        SelectCharacterThing = SelectCharacterThing.Select(map.Remap).ToList();
        CreateCharacterThing = CreateCharacterThing.Select(map.Remap).ToList();
        SelectablePlayers = new List<SelectableCharacter>();
    }
}

using System.Globalization;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;

namespace Brindle;

public sealed partial class CharacterSelectionManager
{
    /// <summary>Shows the loading message and asks the character service for the account's characters.</summary>
    public void CheckCharaters()
    {
        ShowMessage(Message.RetrievingAccountData);
        var request = Post(() => paths.CheckCharacters, [new("user", Account.user ?? "")]);
        Root!.Observe(CharactersCheck(request));
    }

    /// <summary>
    /// Waits for the list reply. It only leaves the text in <see cref="tookString"/> and sets
    /// <see cref="Checked"/>; the rows are built by the frame that follows, so of two replies that
    /// arrive before a frame only the second is built.
    /// </summary>
    public async Task CharactersCheck(Task<ExchangeOutcome> request)
    {
        var outcome = await request;
        if (!outcome.Succeeded)
        {
            ShowMessage(Message.ConnectionError(outcome.Error));
            return;
        }
        _message.Element.Active = false;
        tookString = outcome.Text;
        Checked = true;
    }

    /// <summary>Builds the row for record <paramref name="i"/> of <see cref="Characters"/>; a record that cannot be read gets none.</summary>
    public void CreateNewCharacterUI(int i)
    {
        if (!TryRead(Characters[i], out var read))
        {
            log.Error("Character list: record " + (i + 1).ToString(CultureInfo.InvariantCulture)
                + " cannot be read and is left out: " + Characters[i]);
            return;
        }
        var rowElement = Element.Copy(SelectablePlayerUI, SelectablePlayerT);
        rowElement.Active = true;
        rowElement.Name = read.Name;
        var row = rowElement.Require<SelectableCharacter>();
        var record = row._PlayerData;
        record.PlayerID = read.PlayerID;
        record.Name = read.Name;
        record.Gender = read.Gender;
        record.Level = read.Level;
        record.myRace = read.myRace;
        record.Faction = read.Faction;
        record.myRole = read.myRole;
        // The row has just become active: its labels are filled now, not a frame late.
        row.Start();
        SelectablePlayers.Add(row);
        SelectedCharacter ??= SelectablePlayers[0];
        row.Background.OnClick.AddListener(() => ButtonClicked(row));
    }

    /// <summary>Orders rows by ascending <see cref="PlayerData.PlayerID"/>.</summary>
    public static int SortByID(SelectableCharacter x, SelectableCharacter y) =>
        x._PlayerData.PlayerID.CompareTo(y._PlayerData.PlayerID);

    /// <summary>Selects <paramref name="_selected"/>: its background, the backdrop of its faction, its model.</summary>
    public void ButtonClicked(SelectableCharacter _selected)
    {
        SelectedCharacter = _selected;
        foreach (var row in SelectablePlayers) row.SetHighlighted(ReferenceEquals(row, _selected));
        CharacterCreator.ShowFactionBackdrop(_selected._PlayerData.Faction);
        SpawnPlayer();
    }

    /// <summary>Shows the selected character's model, or none when the model table has none for it.</summary>
    public void SpawnPlayer()
    {
        CharacterCreator.ClearPlayerContainer();
        if (SelectedCharacter?._PlayerData is { } p) CharacterCreator.PlaceModel(p.myRace, p.Gender, p.myRole);
    }

    // The frame after a list reply: either the creation view for an account without characters, or
    // the rows rebuilt, sorted, with the lowest identifier selected, whatever was selected before.
    private void ProcessList()
    {
        if (int.TryParse(tookString, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            ShowNoCharacters();
            Account.charactersnumber = 0;
            Checked = false;
            return;
        }
        Characters = tookString.Split(';');
        Account.charactersnumber = Characters.Length - 1;
        foreach (var child in SelectablePlayerT.Children.ToArray())
        {
            if (child.Get<SelectableCharacter>() is not { } old) continue;
            SelectablePlayers.Remove(old);
            child.Destroy();
        }
        for (int i = 0; i < Account.charactersnumber; i++) CreateNewCharacterUI(i);
        if (SelectablePlayers.Count == 0)
        {
            // Nothing could be read: as near as can be to an account without characters, but the
            // count stays that of the records, for the limit.
            ShowNoCharacters();
        }
        else
        {
            SelectablePlayers.Sort(SortByID);
            foreach (var row in SelectablePlayers) row.Element.SetSiblingIndex(int.MaxValue);
            ButtonClicked(SelectablePlayers[0]);
            SpawnPlayer();
        }
        Checked = false;
    }

    private void ShowNoCharacters()
    {
        FromSelectToCreate();
        ShowMessage(NoCharacters);
    }

    private static bool TryRead(string record, out PlayerData read)
    {
        read = new PlayerData();
        string? id = Helper.GetData(record, "ID:"), name = Helper.GetData(record, "NAME:"),
            gender = Helper.GetData(record, "GENDER:"), level = Helper.GetData(record, "LEVEL:"),
            race = Helper.GetData(record, "RACE:"), faction = Helper.GetData(record, "FACTION:"),
            role = Helper.GetData(record, "ROLE:");
        if (name == null || race == null || faction == null || role == null) return false;
        if (!Int(id, out read.PlayerID) || !Int(gender, out read.Gender) || !Int(level, out read.Level)) return false;
        read.Name = name;
        read.myRace = race;
        read.Faction = faction;
        read.myRole = role;
        return true;
    }

    private static bool Int(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    // Without a configured character service address the request fails at once, as a missing
    // connection would.
    private Task<ExchangeOutcome> Post(Func<Uri> address, KeyValuePair<string, string>[] fields)
    {
        Uri uri;
        try { uri = address(); }
        catch (InvalidOperationException)
        {
            return Task.FromResult(ExchangeOutcome.Failure("no character service address is configured"));
        }
        return http.PostFormAsync(uri, fields, ReplyLimit.Message);
    }
}

using System.Diagnostics;
using System.Globalization;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;

namespace Brindle;

public sealed partial class CharacterSelectionManager
{
    /// <summary>The UI thread's share of a frame for making rows; the rest come in the frames after.</summary>
    public static readonly TimeSpan SliceBudget = TimeSpan.FromMilliseconds(6);

    /// <summary>At most this many rows are made in one frame.</summary>
    public const int MaxRowsPerSlice = 200;

    // Replies are handled in the order they arrive, each once its text has been read on a worker.
    private Task _replies = Task.CompletedTask;
    // The reply read last (what tookString holds), and the one whose rows are being made.
    private CharacterListReply? _read, _building;
    private int _nextRow;

    /// <summary>Shows the loading message and asks the character service for the account's characters.</summary>
    public void CheckCharaters()
    {
        ShowMessage(Message.RetrievingAccountData);
        var request = Post(() => paths.CheckCharacters, [new("user", Account.user ?? "")]);
        Root!.Observe(CharactersCheck(request));
    }

    /// <summary>
    /// Waits for the list reply, has it read on a worker, and then, in the order the replies came,
    /// leaves the text in <see cref="tookString"/> and sets <see cref="Checked"/>; the rows are built
    /// by the frames that follow, so of two replies read before a frame only the second is built.
    /// </summary>
    public async Task CharactersCheck(Task<ExchangeOutcome> request)
    {
        var outcome = await request;
        var read = outcome.Succeeded ? Task.Run(() => CharacterListReply.Parse(outcome.Text)) : null;
        var earlier = _replies;
        var handled = HandleInTurn(earlier, outcome, read);
        _replies = handled;
        await handled;
    }

    private async Task HandleInTurn(Task earlier, ExchangeOutcome outcome, Task<CharacterListReply>? read)
    {
        // An earlier reply's failure is its own; this one is still handled after it.
        await earlier.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
        if (read == null)
        {
            ShowMessage(Message.ConnectionError(outcome.Error));
            return;
        }
        var reply = await read;
        _message.Element.Active = false;
        _read = reply;
        tookString = reply.Text;
        Checked = true;
    }

    /// <summary>Builds the row for record <paramref name="i"/> of <see cref="Characters"/>; a record that cannot be read gets none.</summary>
    public void CreateNewCharacterUI(int i)
    {
        var read = _building != null && ReferenceEquals(_building.Records, Characters) ? _building.Read[i] : CharacterRecord.TryRead(Characters[i]);
        if (read is not { } r)
        {
            log.Error("Character list: record " + (i + 1).ToString(CultureInfo.InvariantCulture)
                + " cannot be read and is left out: " + Characters[i]);
            return;
        }
        var rowElement = Element.Copy(SelectablePlayerUI, SelectablePlayerT);
        rowElement.Active = true;
        rowElement.Name = r.Name;
        var row = rowElement.Require<SelectableCharacter>();
        var record = row._PlayerData;
        record.PlayerID = r.PlayerID;
        record.Name = r.Name;
        record.Gender = r.Gender;
        record.Level = r.Level;
        record.myRace = r.Race;
        record.Faction = r.Faction;
        record.myRole = r.Role;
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

    // The frames after a list reply: either the creation view for an account without characters, or
    // the rows rebuilt, a slice a frame, in ascending identifier, with the lowest selected, whatever
    // was selected before. A reply read meanwhile starts the rows again.
    private void ProcessList()
    {
        // A reply left in tookString by other means than the exchange is read here.
        var reply = _read is { } r && ReferenceEquals(r.Text, tookString) ? r : (_read = CharacterListReply.Parse(tookString));
        if (!ReferenceEquals(reply, _building)) StartRows(reply);
        if (_building == null) return;
        if (!AddRowSlice(_building)) return;
        _building = null;
        if (SelectablePlayers.Count == 0)
        {
            // Nothing could be read: as near as can be to an account without characters, but the
            // count stays that of the records, for the limit.
            ShowNoCharacters();
        }
        else
        {
            // The rows were made in the order the sort gives: ascending identifier, top to bottom.
            ButtonClicked(SelectablePlayers[0]);
            SpawnPlayer();
        }
        Checked = false;
    }

    private void StartRows(CharacterListReply reply)
    {
        _building = null;
        if (reply.IsCount)
        {
            ShowNoCharacters();
            Account.charactersnumber = 0;
            Checked = false;
            return;
        }
        Characters = reply.Records;
        Account.charactersnumber = Characters.Length - 1;
        foreach (var child in SelectablePlayerT.Children.ToArray())
        {
            if (child.Get<SelectableCharacter>() is not { } old) continue;
            SelectablePlayers.Remove(old);
            child.Destroy();
        }
        _building = reply;
        _nextRow = 0;
        // The records that cannot be read say so first, in their order; the rows follow.
        for (int i = 0; i < reply.Read.Length; i++)
            if (reply.Read[i] == null) CreateNewCharacterUI(i);
    }

    // Makes rows until the frame's share is spent; true once every row is made.
    private bool AddRowSlice(CharacterListReply reply)
    {
        long began = Stopwatch.GetTimestamp();
        int end = Math.Min(reply.Order.Length, _nextRow + MaxRowsPerSlice);
        while (_nextRow < end)
        {
            CreateNewCharacterUI(reply.Order[_nextRow++]);
            if ((_nextRow & 7) == 0 && Stopwatch.GetElapsedTime(began) >= SliceBudget) break;
        }
        return _nextRow >= reply.Order.Length;
    }

    private void ShowNoCharacters()
    {
        FromSelectToCreate();
        ShowMessage(NoCharacters);
    }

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

/*
 * Feeds the character selection screen a reply of thousands of records and watches its rows being
 * built over several frames. One test loads the list through the scripted service and checks
 * slices, order, selection, count and log; the other hands replies straight to CharactersCheck,
 * the second while the first is still being built. Both sample the row count inside the WaitFor
 * condition, because the intermediate states are gone once loading ends.
 */
using System.Text;
using Brindle;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Accounts;
using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Tests.Roster;

// The roster reads and writes the process-wide Account, as the "Login" screen does.
[Collection(LoginScreenState.Name)]
public class LongCharacterListTests
{
    /// <summary>
    /// Must be well above CharacterSelectionManager.MaxRowsPerSlice, or the list would be finished
    /// in one slice and neither test could see it half built.
    /// </summary>
    private const int Records = 3000;

    // Identifiers descending, so the rows must be sorted; every 500th record (from the 8th) cannot be read.
    private static string LongList()
    {
        var reply = new StringBuilder();
        // Identifiers run from 3000 at i = 0 down to 1 at i = 2999, so the last record sent has to
        // become the first row.
        for (int i = 0; i < Records; i++)
            reply.Append(Unreadable(i) ? "ID:x|NAME:Bad" + i : $"ID:{Records - i}|NAME:C{i}|GENDER:{i % 2}|LEVEL:{i % 60}|RACE:Human|FACTION:Faction 1|ROLE:Mage").Append(';');
        return reply.ToString();
    }

    /// <summary>
    /// True for i = 7, 507, 1007, 1507, 2007 and 2507: six records, which leaves 2994 readable
    /// ones.
    /// </summary>
    private static bool Unreadable(int i) => i % 500 == 7;

    /// <summary>
    /// A destroyed row may still be among the children, so only live ones count.
    /// </summary>
    private static int RowCount(RosterSession s) => s.Driver.Find("SelectionView/Rows").Children.Count(c => !c.IsDestroyed);

    [Fact]
    public async Task A_long_list_is_read_on_a_worker_and_built_over_frames_sorted_with_its_unreadable_records_logged_in_order()
    {
        // Left unopened so that the log is being followed before the list is requested; a record
        // reported earlier would be missed.
        await using var s = await RosterSession.StartAsync(LongList(), open: false);
        var lines = new List<string>();
        // Log lines may arrive from the worker thread, so the list is locked here and again where
        // it is read.
        using var follow = s.App.Log.Follow(l => { lock (lines) lines.Add(l.Message); });
        var perFrame = new List<int>();
        int last = 0;
        s.App.Open(ScreenNames.CharacterSelection);
        // The condition doubles as a sampler: each check notes by how much the row count changed
        // since the last one. A fall would be noted as a negative number and fail the range check
        // below.
        s.App.WaitFor(() =>
        {
            int count = RowCount(s);
            if (count != last) perFrame.Add(count - last);
            last = count;
            return !s.Selection.Checked && !(s.PanelShown && s.PanelText == Message.RetrievingAccountData);
        }, "the long list");

        // No frame builds every row; each builds a bounded slice.
        Assert.True(perFrame.Count >= 2, "slices: " + perFrame.Count);
        Assert.All(perFrame, n => Assert.InRange(n, 1, CharacterSelectionManager.MaxRowsPerSlice));
        int unreadable = Enumerable.Range(0, Records).Count(Unreadable);
        Assert.Equal(Records - unreadable, s.Rows.Count);
        // The account's count includes the unreadable records: 3000, although only 2994 rows
        // exist.
        Assert.Equal(Records, Account.charactersnumber);
        var ids = s.Rows.Select(r => r._PlayerData.PlayerID).ToArray();
        Assert.Equal(ids.Order(), ids);
        Assert.Same(s.Rows[0], s.Selection.SelectedCharacter);
        // C2999 carries identifier 1, the lowest, so it heads the sorted rows.
        Assert.Equal("C" + (Records - 1), s.Rows[0]._PlayerData.Name);
        Assert.Equal(s.Rows.Select(r => r.Element), s.Driver.Find("SelectionView/Rows").Children.Where(c => !c.IsDestroyed));

        string[] errors;
        lock (lines) errors = lines.Where(l => l.StartsWith("Character list: record ", StringComparison.Ordinal)).ToArray();
        // Record numbers in the log start at 1: i = 7 is reported as record 8. Comparing whole
        // sequences also checks the order and that no message is repeated.
        Assert.Equal(Enumerable.Range(0, Records).Where(Unreadable).Select(i => "Character list: record " + (i + 1) + " cannot be read and is left out: ID:x|NAME:Bad" + i), errors);
    }

    [Fact]
    public async Task A_reply_read_while_rows_are_being_built_starts_them_again_and_only_its_rows_stay()
    {
        await using var s = await RosterSession.StartAsync();
        var selection = s.Selection;
        var root = s.App.Host.Root;
        // Posted to the scheduler so that the check starts on the host's own loop. The task is
        // already completed, so the reply needs no request to the service.
        root.Scheduler.Post(() => root.Observe(selection.CharactersCheck(Task.FromResult(ExchangeOutcome.Success(System.Net.HttpStatusCode.OK, LongList())))));
        // The session opened with two rows, so more than two must come from the long list, and
        // Checked still being true means its building has not ended.
        s.App.WaitFor(() => RowCount(s) > 2 && selection.Checked, "the long list's first slice");
        root.Scheduler.Post(() => root.Observe(selection.CharactersCheck(Task.FromResult(ExchangeOutcome.Success(System.Net.HttpStatusCode.OK,
            "ID:3|NAME:New|GENDER:1|LEVEL:2|RACE:Robotic|FACTION:Faction 3|ROLE:Hunter;")))));
        int most = 0;
        s.App.WaitFor(() =>
        {
            most = Math.Max(most, RowCount(s));
            return !selection.Checked && s.RowNames.SequenceEqual(["New"]);
        }, "the second reply's rows");
        // The long list was left unfinished: its rows went when the second reply came.
        Assert.True(most < Records - Enumerable.Range(0, Records).Count(Unreadable), "rows seen: " + most);
        // Further frames give any slice left over from the long list the chance to add rows, which
        // the next checks would catch.
        s.Driver.Step(3);
        Assert.Equal(["New"], s.RowNames);
        Assert.Equal(1, RowCount(s));
        Assert.Equal(1, Account.charactersnumber);
        Assert.Equal("RoboticFemaleHunter01", s.Model);
    }
}

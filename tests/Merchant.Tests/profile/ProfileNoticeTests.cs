/*
 * Checks the notices shown to the merchant after saving or loading a profile, and that the log
 * keeps its own error lines beside them. Each test sets the server's reply through ProfileFixture,
 * acts on the form, then compares the complete notice history with what it expects. Because the
 * history is compared whole, an extra notice fails a test just as a missing one does.
 */
using Tallora.Merchant.Profile;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Profile;

public class ProfileNoticeTests
{
    /// <summary>
    /// Puts "failed: " before the text of a failure notice, so that one list comparison covers
    /// kind, wording and order.
    /// </summary>
    private static IEnumerable<string> Notices(ProfileFixture f) => f.App.Services.Notices.History.Select(n => (n.Failure ? "failed: " : "") + n.Text);

    [Fact]
    public async Task Saving_with_no_birthday_picked_says_why_nothing_was_sent()
    {
        // No stored profile: the birthday label stays bare and the age label empty.
        await using var f = await ProfileFixture.StartAsync(reply: "ann");
        f.OpenAndLoad();
        f.App.Driver.Click("Card/SubmitButton");
        f.App.Driver.Step(2);

        Assert.Empty(f.Server.RequestsTo("Tallora/userdata.php"));
        Assert.Contains("Not sent: the age label holds no age: ", f.Errors);
        // The reply "ann" also cut the load short, yet the save's notice is the only one: a reply
        // that cannot be read goes to the log without a notice.
        Assert.Equal(["failed: " + DataEntry.NotSavedNotice + DataEntry.NoBirthdayReason], Notices(f));
        Assert.Equal(DataEntry.NotSavedNotice + DataEntry.NoBirthdayReason, f.Text("Notices/Notice1/Text"));
    }

    [Fact]
    public async Task A_saved_profile_says_so_and_a_refused_one_says_why()
    {
        await using var f = await ProfileFixture.StartAsync();
        f.OpenAndLoad();
        f.Submit();
        // Only the save is announced; the successful load before it added nothing.
        Assert.Equal([DataEntry.SavedNotice], Notices(f));

        // Changed after the first save, so the same form is accepted once and then refused.
        f.Server.Reply("Tallora/userdata.php", "no", 500);
        f.Submit("HTTP/1.1 500 Internal Server Error");
        Assert.Equal([DataEntry.SavedNotice, "failed: " + DataEntry.NotSavedNotice + "HTTP/1.1 500 Internal Server Error"], Notices(f));
        // The log keeps its own line, as it was.
        Assert.Contains("HTTP/1.1 500 Internal Server Error", f.Errors);
    }

    [Fact]
    public async Task Save_and_reload_are_inactive_and_busy_while_their_exchange_is_out_so_a_double_press_sends_once()
    {
        await using var f = await ProfileFixture.StartAsync();
        f.OpenAndLoad();
        // Replies are held only after the first load has finished; held earlier, that load could
        // not complete. This is also why two load requests are expected below, the one on opening
        // and the one from the button.
        f.Server.HoldReplies();
        f.App.Driver.Click("Card/SubmitButton");
        f.App.Driver.Click("Card/LoadButton");
        f.App.WaitFor(() => f.Server.RequestsTo("Tallora/userdata.php").Count == 1 && f.Server.RequestsTo("Tallora/loaduserdata.php").Count == 2,
            "both exchanges to be out");
        foreach (var path in new[] { "Card/SubmitButton", "Card/LoadButton" })
        {
            Assert.False(f.Widget<Button>(path).Interactable);
            Assert.True(f.Widget<BusyMark>(path).IsBusy);
        }
        f.App.Driver.Click("Card/SubmitButton");
        f.App.Driver.Click("Card/LoadButton");
        // Calls the form directly, past the inactive button, so the form itself must refuse a
        // second save while one is out.
        f.Form.SubmitData();
        f.App.Driver.Step(3);

        // The buttons become active again only when the replies arrive, so the release has to come
        // before the wait.
        f.Server.ReleaseReplies();
        f.App.WaitFor(() => f.Widget<Button>("Card/SubmitButton").Interactable && f.Widget<Button>("Card/LoadButton").Interactable, "the replies");
        Assert.Single(f.Server.RequestsTo("Tallora/userdata.php"));
        Assert.Equal(2, f.Server.RequestsTo("Tallora/loaduserdata.php").Count);
        // The reload finished as well, but only the save leaves a notice.
        Assert.Equal([DataEntry.SavedNotice], Notices(f));
    }

    [Theory]
    [InlineData(404, DataEntry.NoProfileYetNotice, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "failed: " + DataEntry.NotLoadedNotice + "HTTP/1.1 500 Internal Server Error", "HTTP/1.1 500 Internal Server Error")]
    public async Task A_load_the_store_refuses_tells_a_new_merchant_to_fill_the_form_and_anything_else_why(int status, string notice, string error)
    {
        await using var f = await ProfileFixture.StartAsync();
        f.Server.Reply("Tallora/loaduserdata.php", "No profile saved for this user yet.", status);
        f.OpenAndLoad();
        f.App.WaitFor(() => f.App.Services.Notices.History.Count == 1, "the load's notice");

        // A 404 gives a plain notice without the failure mark, since having no profile yet is
        // normal for a new merchant; a 500 gives a failure that carries the status line.
        Assert.Equal([notice], Notices(f));
        // The log keeps the load's error line either way.
        Assert.Contains("Error: " + error, f.Errors);
    }
}

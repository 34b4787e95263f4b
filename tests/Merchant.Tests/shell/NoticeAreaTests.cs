/*
 * Drives the notice area over a real product screen, with clicks, keys and stepped frames instead
 * of waiting in real time. Notices are raised through the session and checked in two places: the
 * Shown list and the cards drawn under "Notices". Both run from newest to oldest, so Notice1 is
 * the first entry of Shown and a card's number changes as others come and go. Cards are looked up
 * after a step.
 */
using Tallora.Merchant.Tests.Catalogue;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Shell;

public class NoticeAreaTests
{
    /// <summary>
    /// The caller owns the session and must dispose it. The text given here supplies the "Tea" row
    /// that the dialog test clicks.
    /// </summary>
    private static async Task<ProductScreenSession> OpenAsync()
    {
        var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|");
        s.OpenAndLoad();
        return s;
    }

    [Fact]
    public async Task A_success_fades_by_itself_and_a_failure_stays_until_its_close_control()
    {
        await using var s = await OpenAsync();
        s.Notices.Failed("Not saved: disk full");
        s.Notices.Succeeded("Saved.");
        s.App.Driver.Step();
        Assert.Equal("Saved.", s.App.Driver.TextOf("Notices/Notice1/Text"));
        Assert.Equal("Not saved: disk full", s.App.Driver.TextOf("Notices/Notice2/Text"));

        // Counts the steps until one of the two notices has gone. The cap of 600 keeps the loop
        // finite if none does, and Assert.Single below then fails.
        int frames = 0;
        while (s.Notices.Shown.Count == 2 && frames++ < 600) s.App.Driver.Step();
        // Four seconds and a fade at sixty frames a second: gone within the bound, not at once.
        Assert.InRange(frames, (int)(NoticeArea.SuccessSeconds * 60), (int)((NoticeArea.SuccessSeconds + NoticeArea.FadeSeconds) * 60) + 5);
        Assert.Equal("Not saved: disk full", Assert.Single(s.Notices.Shown).Text);
        // Ten more seconds at sixty frames each, well past the life of a success. The failure is
        // still there and has moved up from Notice2 to Notice1.
        s.App.Driver.Step(600);
        Assert.Equal("Not saved: disk full", s.App.Driver.TextOf("Notices/Notice1/Text"));

        s.App.Driver.Click("Notices/Notice1/Close");
        Assert.Empty(s.Notices.Shown);
        Assert.False(s.App.Driver.Exists("Notices/Notice1"));
    }

    [Fact]
    public async Task Escape_dismisses_the_newest_failure_and_leaves_the_focus_in_the_field()
    {
        await using var s = await OpenAsync();
        s.App.Driver.Click("Entry/nameInput");
        var field = s.Field("nameInput");
        s.Notices.Failed("first");
        s.Notices.Failed("second");
        s.Notices.Succeeded("done");
        s.App.Driver.Step();
        // Three notices have appeared since the click, and none of them took the focus.
        Assert.Same(field, s.App.Host.Root.Input.Selected);

        s.App.Driver.Press(Key.Escape);
        // Before the key the order was "done", "second", "first". Escape passes over the newer
        // success and takes "second", the newest failure.
        Assert.Equal(new[] { "done", "first" }, s.Notices.Shown.Select(n => n.Text));
        s.App.Driver.TypeText("Çay");
        // Typing right after Escape shows that the key neither moved the focus nor ended the
        // editing.
        Assert.Same(field, s.App.Host.Root.Input.Selected);
        Assert.Equal("Çay", field.Text);

        s.App.Driver.Press(Key.Escape);
        Assert.Equal(new[] { "done" }, s.Notices.Shown.Select(n => n.Text));
        // With no failure left, Escape is the screen's again: a success is not a notice it takes.
        s.App.Driver.Press(Key.Escape);
        Assert.Equal(new[] { "done" }, s.Notices.Shown.Select(n => n.Text));
    }

    [Fact]
    public async Task Over_a_dialog_the_close_control_still_answers_and_Escape_stays_the_dialogs()
    {
        await using var s = await OpenAsync();
        s.App.Driver.Click("Catalogue/Rows/Tea/DeleteButton");
        s.Notices.Failed("The upload of “Tea” failed: HTTP/1.1 500 Internal Server Error");
        s.App.Driver.Step();

        s.App.Driver.Press(Key.Escape);
        Assert.False(s.App.Driver.Find("DeleteDialog").IsActiveInHierarchy);
        // One Escape does one thing: it closed the dialog, and the failure was not dismissed with
        // it.
        Assert.Single(s.Notices.Shown);

        s.App.Driver.Click("Catalogue/Rows/Tea/DeleteButton");
        s.App.Driver.Click("Notices/Notice1/Close");
        Assert.Empty(s.Notices.Shown);
        // The click on the card reached the notice without closing the dialog beneath it.
        Assert.True(s.App.Driver.Find("DeleteDialog").IsActiveInHierarchy);
        // The dialog was opened twice and never confirmed, so no delete request may have reached
        // the server.
        Assert.Empty(s.Server.RequestsTo(ProductScreenSession.DeletePath));
    }

    [Fact]
    public async Task A_full_board_lets_the_oldest_success_go_first_and_a_long_reason_grows_its_card()
    {
        await using var s = await OpenAsync();
        s.Notices.Failed("old failure");
        s.Notices.Succeeded("old success");
        s.Notices.Succeeded("newer success");
        var reason = "The certificate of registry.example.test was refused: the certificate is not issued by a trusted authority. "
            + "Ask whoever runs the registry service which authority issued it.";
        s.Notices.Failed(reason);
        s.App.Driver.Step();

        // Four notices were raised and three remain. "old success" went although "old failure" is
        // older, so making room spares a failure while there is a success to drop.
        Assert.Equal(new[] { reason, "newer success", "old failure" }, s.Notices.Shown.Select(n => n.Text));
        var newest = s.App.Driver.Find("Notices/Notice1");
        var next = s.App.Driver.Find("Notices/Notice2");
        // The neighbouring card, with its short text, serves as the measure of an ordinary height.
        Assert.True(newest.Size.Y > next.Size.Y, $"{newest.Size.Y} > {next.Size.Y}");
        var text = s.App.Driver.Find("Notices/Notice1/Text").Require<Label>();
        Assert.True(text.Lines.Count > 1);
        // The wrapped text must fit in its card, so the card has to grow with the number of lines.
        Assert.True(text.Element.Size.Y <= newest.Size.Y);
        // The cards stack upwards from the bottom edge without overlapping.
        Assert.True(next.WorldBounds.Bottom <= newest.WorldBounds.Y);
        Assert.True(newest.WorldBounds.Bottom <= s.App.Host.Root.Size.Y);
    }
}

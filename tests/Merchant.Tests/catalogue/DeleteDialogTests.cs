/*
 * Drives the delete confirmation on the product screen: a row's delete button opens the dialog,
 * and the request goes out once the user confirms. Each test starts its own ProductScreenSession
 * with a canned list reply, loads the rows, then clicks or presses keys through the driver. The
 * reply arrives in its own time, so tests that send a deletion wait for a condition before they
 * assert. The last test holds the server's replies to look at the row while its deletion is still
 * under way.
 */
using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Catalogue;

public class DeleteDialogTests
{
    /// <summary>
    /// Tests call this after the dialog has closed too, so closing has to deactivate the element
    /// and leave it where Find can reach it.
    /// </summary>
    private static bool DialogShown(ProductScreenSession s) => s.App.Driver.Find("DeleteDialog").IsActiveInHierarchy;

    [Theory]
    [InlineData("cancel button")]
    [InlineData("Escape")]
    public async Task Delete_asks_first_and_cancelling_sends_nothing(string how)
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|Coffee|9|15|4|");
        s.OpenAndLoad();
        s.App.Driver.Click("Catalogue/Rows/Coffee/DeleteButton");

        Assert.True(DialogShown(s));
        Assert.Equal(DeleteConfirmation.Question("Coffee"), s.App.Driver.TextOf("DeleteDialog/Card/questionTX"));
        if (how == "Escape") s.App.Driver.Press(Key.Escape);
        else s.App.Driver.Click("DeleteDialog/Card/CancelButton");
        // A few frames pass before the checks, so that a request or notice wrongly caused by
        // cancelling has time to appear.
        s.App.Driver.Step(3);

        Assert.False(DialogShown(s));
        Assert.Empty(s.Server.RequestsTo(ProductScreenSession.DeletePath));
        Assert.Equal(new[] { "Tea", "Coffee" }, s.Names);
        Assert.Empty(s.Notices.History);
    }

    [Theory]
    [InlineData("confirm button")]
    [InlineData("Enter")]
    public async Task Confirming_sends_the_deletion_and_a_notice_says_it_was_done(string how)
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|Coffee|9|15|4|");
        s.OpenAndLoad();
        s.App.Driver.Click("Catalogue/Rows/Tea/DeleteButton");
        s.App.Driver.Step(2);
        // The ring shows where Enter acts.
        Assert.Same(s.App.Driver.Find("DeleteDialog/Card/ConfirmButton"), s.App.Driver.Root.Input.FocusedElement);
        if (how.StartsWith("Enter")) s.App.Driver.Press(Key.Enter);
        else s.App.Driver.Click("DeleteDialog/Card/ConfirmButton");
        s.App.WaitFor(() => !s.Names.Contains("Tea"), "the Tea row to go");

        Assert.False(DialogShown(s));
        Assert.Equal("Tea", Assert.Single(s.Server.RequestsTo(ProductScreenSession.DeletePath)).Field("name"));
        var notice = Assert.Single(s.Notices.Shown);
        Assert.Equal(DeleteProduct.DeletedNotice("Tea"), notice.Text);
        Assert.False(notice.Failure);
    }

    [Fact]
    public async Task A_deletion_out_keeps_its_row_button_busy_and_a_failure_notice_stays_until_dismissed()
    {
        await using var s = await ProductScreenSession.StartAsync("#Tea|1|2|3|");
        s.Server.Reply(ProductScreenSession.DeletePath, "Please sign in first.", 401);
        s.OpenAndLoad();
        // Replies are held from here, after the list has loaded, because a hold set earlier would
        // catch the list reply as well.
        s.Server.HoldReplies();
        s.DeleteRow("Tea");
        s.App.WaitFor(() => s.Server.RequestsTo(ProductScreenSession.DeletePath).Count == 1, "the deletion to be sent");
        var button = s.App.Driver.Find("Catalogue/Rows/Tea/DeleteButton");
        Assert.False(button.Require<Button>().Interactable);
        Assert.True(button.Require<BusyMark>().IsBusy);
        // A click on the busy button must do nothing: no dialog opens, and the request count
        // checked after the release is still one.
        s.App.Driver.Click("Catalogue/Rows/Tea/DeleteButton");
        Assert.False(DialogShown(s));

        s.Server.ReleaseReplies();
        s.App.WaitFor(() => s.Notices.Shown.Count == 1, "the failure notice");
        Assert.True(button.Require<Button>().Interactable);
        Assert.Single(s.Server.RequestsTo(ProductScreenSession.DeletePath));
        Assert.Equal(new[] { "Tea" }, s.Names);
        Assert.Equal(DeleteProduct.DeleteFailedNotice("Tea", "HTTP/1.1 401 Unauthorized"), s.App.Driver.TextOf("Notices/Notice1/Text"));

        s.App.Driver.Click("Notices/Notice1/Close");
        Assert.Empty(s.Notices.Shown);
        Assert.False(s.App.Driver.Exists("Notices/Notice1"));
    }
}

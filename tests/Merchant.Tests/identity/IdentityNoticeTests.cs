/*
 * Checks when the identity screen's three checks post a notice, and that a running check locks its
 * button. The first test points the app at a closed port so that each check fails to connect; the
 * second holds a loopback server's reply to look at the screen while a check is out. Both wait on
 * visible results, since the checks finish after the click.
 */
using Tallora.Merchant.Identity;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.TestSupport;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Identity;

public class IdentityNoticeTests
{
    [Fact]
    public async Task Checks_that_get_no_answer_say_so_in_a_notice_and_the_sample_check_at_the_start_does_not()
    {
        // Nothing listens at the store server's address, nor at the registry service's.
        using var app = new AppHarness(FreePort.ClosedAddress());
        // Opening the screen starts a sample check by itself. Its failure must be logged before
        // the history is read, or an empty history would prove nothing.
        app.Open(ScreenNames.Identity);
        app.WaitFor(() => app.LogMessages.Any(m => m.StartsWith("Error: ")), "the sample check to fail");
        Assert.Empty(app.Services.Notices.History);

        app.Driver.Type("Number/_ID", "10000000146");
        app.Driver.Type("Person/nameInput", "Ayşe");
        app.Driver.Type("Person/surnameInput", "Yılmaz");
        app.Driver.Type("Person/yearInput", "1990");
        // Each check is awaited before the next is pressed, which fixes the history order that the
        // indexes 0 to 2 below rely on.
        app.Driver.Click("Number/CheckButton");
        app.WaitFor(() => app.Services.Notices.History.Count == 1, "the number check to fail");
        app.Driver.Click("Person/RegistryButton");
        app.WaitFor(() => app.Services.Notices.History.Count == 2, "the registry check to fail");
        app.Driver.Click("Person/DirectButton");
        app.WaitFor(() => app.Services.Notices.History.Count == 3, "the direct check to fail");

        // A label reads "Error: " plus the reason. Cutting that prefix leaves the reason, which
        // must follow the notice's own opening text exactly.
        var notices = app.Services.Notices.History;
        Assert.All(notices, n => Assert.True(n.Failure));
        // Each says which check failed and ends in the reason its label and log line give.
        Assert.Equal(IdentityValidation.CheckFailedNotice + app.Driver.TextOf("Number/_verifyTX")!["Error: ".Length..], notices[0].Text);
        Assert.Equal(IdentityValidation.RegistryFailedNotice + app.Driver.TextOf("Person/_registryTX")!["Error: ".Length..], notices[1].Text);
        Assert.Equal(IdentityValidation_.DirectFailedNotice + app.Driver.TextOf("Person/_directTX")!["Error: ".Length..], notices[2].Text);
        Assert.All(notices, n => Assert.Contains("127.0.0.1", n.Text));
    }

    [Fact]
    public async Task A_check_out_keeps_its_button_busy_so_a_double_press_sends_once()
    {
        await using var server = await LoopbackHttpServer.StartAsync();
        server.Reply("Tallora/tk.php", "true");
        using var app = new AppHarness(server.Address);
        app.Open(ScreenNames.Identity);
        app.Driver.Type("Number/_ID", "10000000146");
        // With the reply held, the button stays busy for as long as the test needs to inspect it
        // and press again.
        server.HoldReplies();
        app.Driver.Click("Number/CheckButton");
        app.WaitFor(() => server.RequestsTo("Tallora/tk.php").Count == 1, "the check to be sent");
        Assert.False(app.Driver.Find("Number/CheckButton").Require<Button>().Interactable);
        Assert.True(app.Driver.Find("Number/CheckButton").Require<BusyMark>().IsBusy);
        app.Driver.Click("Number/CheckButton");
        app.Driver.Step(3);

        server.ReleaseReplies();
        app.WaitFor(() => app.Driver.TextOf("Number/_verifyTX") == "Verify", "the verdict");
        // Counted after the verdict is in, so a second request sent by the extra press would be
        // included.
        Assert.Single(server.RequestsTo("Tallora/tk.php"));
        Assert.True(app.Driver.Find("Number/CheckButton").Require<Button>().Interactable);
        Assert.Empty(app.Services.Notices.History);
    }
}

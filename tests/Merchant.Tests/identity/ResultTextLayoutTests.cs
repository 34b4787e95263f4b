/*
 * Checks that long error messages on the identity screen stay whole and lie inside their label and
 * card. Each test brings a label to a long text, either through a request that fails or by setting
 * it directly, steps the driver once and calls AssertReadsWhole. That helper draws the whole scene
 * into a BoundsCheckingRenderer and compares the drawn pieces with the label's text and bounds.
 */
using Tallora.Merchant.Identity;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.TestSupport;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Identity;

public class ResultTextLayoutTests
{
    // Drawn a little wider than the window's font, every line of the label lies inside the label and
    // its card, and the lines hold the whole text.
    private static void AssertReadsWhole(AppHarness app, string labelPath, string cardPath)
    {
        var label = app.Driver.Find(labelPath).Require<Label>();
        var renderer = new BoundsCheckingRenderer(advanceRatio: 0.6f);
        app.Host.Root.Draw(renderer);
        // Pieces are matched by reference, so another label that happens to hold an equal text is
        // not counted. This relies on the label handing its own string instance to the renderer.
        var lines = renderer.Texts.Where(t => ReferenceEquals(t.Whole, label.Text)).ToList();
        Assert.False(label.IsTruncated, $"\"{label.Text}\" is cut short");
        // Spaces are removed on both sides because a line break may swallow the space it falls on.
        // A missing or repeated word still fails.
        Assert.Equal(label.Text.Replace(" ", ""), string.Concat(lines.Select(l => l.Shown.Replace(" ", ""))));
        var box = label.Element.WorldBounds;
        var card = app.Driver.Find(cardPath).WorldBounds;
        Assert.True(Inside(box, card), $"{labelPath} at {box} leaves its card at {card}");
        // Assert.All passes on an empty list; the text comparison above is what fails when nothing
        // of the label was drawn.
        Assert.All(lines, l => Assert.True(Inside(l.Bounds, box), $"\"{l.Shown}\" at {l.Bounds} leaves {box}"));
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: against an outer right edge of 100, an
    /// inner edge at 100.4 passes and one at 100.6 fails.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_refused_connection_or_a_500_reply_reads_whole_inside_the_number_card(bool serverAnswers)
    {
        await using var server = await LoopbackHttpServer.StartAsync();
        server.Reply("Tallora/tk.php", "Internal trouble", status: 500);
        // The server runs in both cases, but for the refused connection the app is pointed at a
        // closed port instead.
        var store = serverAnswers ? server.Address : FreePort.ClosedAddress();
        using var app = new AppHarness(store);
        app.Open(ScreenNames.Identity);
        app.Driver.Type("Number/_ID", "10000000146");

        app.Driver.Click("Number/CheckButton");

        var result = app.Driver.Find("Number/_verifyTX").Require<Label>();
        app.WaitFor(() => result.Text.StartsWith("Error: "), "the error");
        Assert.Equal(serverAnswers ? "Error: HTTP/1.1 500 Internal Server Error" : $"Error: Connection refused ({store.Host}:{store.Port})",
            result.Text);
        // The wait ends as soon as the text has changed, so one more step lets a frame run with
        // the new text before its bounds are read.
        app.Driver.Step();
        AssertReadsWhole(app, "Number/_verifyTX", "Number");
    }

    [Theory]
    [InlineData("Number/_verifyTX", "Number")]
    [InlineData("Person/_registryTX", "Person")]
    [InlineData("Person/_directTX", "Person")]
    public void A_certificate_refusal_reads_whole_inside_its_card(string labelPath, string cardPath)
    {
        using var app = new AppHarness(FreePort.ClosedAddress());
        app.Open(ScreenNames.Identity);
        app.Driver.Find(labelPath).Require<Label>().Text =
            "Error: The certificate of tckimlik.nvi.gov.tr was refused: the certificate is not issued by a trusted authority.";
        app.Driver.Step();
        AssertReadsWhole(app, labelPath, cardPath);
    }
}

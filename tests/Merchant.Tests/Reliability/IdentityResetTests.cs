using System.Globalization;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Reliability;

/// <summary>
/// The identity checks against a connection reset at accept, in the reply's headers and in its body,
/// each on a freshly started app: a reset right after accept races the HTTP stack's own connection
/// set-up, so it surfaces in a different form from one start to the next. Every start must end in
/// the check's "Error: " line, shown and logged once, never in an unexpected failure.
/// </summary>
public class IdentityResetTests
{
    // The race at accept goes the bad way in about one start of four: sixteen starts a cell find it.
    private const int Starts = 16;

    public static TheoryData<string, ResetPoint> Cells()
    {
        var cells = new TheoryData<string, ResetPoint>();
        foreach (var check in new[] { "identity check", "registry proxy", "direct SOAP check", "sample check" })
            foreach (var point in new[] { ResetPoint.OnAccept, ResetPoint.InHeaders, ResetPoint.InBody })
                cells.Add(check, point);
        return cells;
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void Every_identity_check_ends_in_its_error_line_after_a_reset(string check, ResetPoint point)
    {
        using var server = new ResettingServer(point);
        bool soap = check is "direct SOAP check" or "sample check";
        for (int start = 0; start < Starts; start++)
        {
            // The sample check goes to a closed port unless the SOAP service itself is under test.
            var service = soap ? server.Address : FreePort.ClosedAddress();
            using var app = new AppHarness(soap ? FreePort.ClosedAddress() : server.Address, timeout: TimeSpan.FromSeconds(5), configuration: new Dictionary<string, string?>
            {
                ["Registry:ServiceUrl"] = new Uri(service, MatrixCell.Soap).AbsoluteUri,
                ["Registry:TimeoutSeconds"] = 5.ToString(CultureInfo.InvariantCulture),
            });
            app.Open(ScreenNames.Identity);
            app.WaitFor(() => Errors(app).Count == 1, "the sample check's error line");
            try
            {
                if (check == "sample check") Assert.StartsWith("Error: ", Errors(app)[0]);
                else Check(app, check);
                Assert.DoesNotContain(app.LogMessages, m => m.StartsWith("Unexpected failure", StringComparison.Ordinal));
                Assert.DoesNotContain(app.LogMessages, m => m.StartsWith("Is valid", StringComparison.Ordinal) || m.StartsWith("Identity is", StringComparison.Ordinal));
            }
            catch (Xunit.Sdk.XunitException e)
            {
                throw new Xunit.Sdk.XunitException($"start {start}: {e.Message} Log: {string.Join(" | ", app.LogMessages)}");
            }
        }
        Assert.True(server.Connections >= Starts, "the checks never reached the resetting server");
    }

    private static void Check(AppHarness app, string check)
    {
        var (field, button) = check switch
        {
            "identity check" => ("Number/_verifyTX", "Number/CheckButton"),
            "registry proxy" => ("Person/_registryTX", "Person/RegistryButton"),
            _ => ("Person/_directTX", "Person/DirectButton"),
        };
        app.Driver.Type("Number/_ID", "10000000146");
        app.Driver.Type("Person/nameInput", "Ann");
        app.Driver.Type("Person/surnameInput", "Lee");
        app.Driver.Type("Person/yearInput", "1990");
        var label = app.Driver.Find(field).Require<Label>();
        label.Text = "";

        app.Driver.Click(button);

        app.WaitFor(() => label.Text != "" && Errors(app).Count == 2, "the check's error line");
        var text = label.Text;
        Assert.StartsWith("Error: ", text);
        Assert.True(text.Length > "Error: ".Length, text);
        Assert.Equal(text, Errors(app)[1]);
    }

    private static List<string> Errors(AppHarness app) =>
        app.Log.Lines.Where(l => l.Level == Tallora.Merchant.Shell.Platform.AppLogLevel.Error).Select(l => l.Message).ToList();
}

using Brindle;
using Tallora.Merchant.Tests.Accounts;

namespace Tallora.Merchant.Tests.Reliability;

/// <summary>
/// Every client exchange against every way a server or the network can let it down. In each cell
/// the screen's own failure shows as worded, frames keep running, nothing escapes as an unexpected
/// failure, and what was on screen and on disk before the try is still there.
/// </summary>
[Collection(LoginScreenState.Name)]
public class FaultMatrixTests
{
    public static TheoryData<string, FaultKind> Cells()
    {
        var cells = new TheoryData<string, FaultKind>();
        foreach (var exchange in MatrixExchanges.All.Keys)
            foreach (var fault in Enum.GetValues<FaultKind>().Where(MatrixExchanges.All[exchange].Applies))
                cells.Add(exchange, fault);
        return cells;
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public async Task Every_exchange_survives_every_fault(string exchangeName, FaultKind fault)
    {
        var exchange = MatrixExchanges.All[exchangeName];
        DatabaseInteractor.Luser = "";
        Account.ResetValues();
        await using var cell = await MatrixCell.StartAsync(fault);
        if (exchange.ErrorBody != null) cell.Server.ErrorBody = exchange.ErrorBody;
        exchange.Prepare(cell);
        if (exchange.Arm is { } arm) arm(cell);
        else cell.Server.Arm(fault, exchange.Path);

        for (int round = 0; round < cell.Rounds; round++)
        {
            var fields = Kept(cell.ShownFields(), exchange);
            var kept = exchange.Kept(cell);
            var disk = cell.SettingsOnDisk;
            int errors = cell.ErrorLines.Count;

            exchange.Submit(cell);
            try
            {
                exchange.Verify(cell, errors);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException || round > 0)
            {
                throw new Xunit.Sdk.XunitException($"round {round}: {e.Message}");
            }

            long frames = cell.App.Host.Root.FrameCount;
            cell.App.Driver.Step(3);
            Assert.Equal(frames + 3, cell.App.Host.Root.FrameCount);
            if (cell.Fails)
            {
                Assert.Equal(fields, Kept(cell.ShownFields(), exchange));
                Assert.Equal(kept, exchange.Kept(cell));
            }
            Assert.Equal(disk, cell.SettingsOnDisk);
        }

        // A refusal has no request to count; its error text names the port instead.
        Assert.True(fault == FaultKind.Refuse || (exchange.Faulted?.Invoke(cell) ?? cell.Server.Faulted) > 0, "the fault was never hit: the exchange went elsewhere");
        Assert.Empty(cell.FollowedRedirects);
        Assert.DoesNotContain(cell.App.LogMessages, m => m.StartsWith("Unexpected failure", StringComparison.Ordinal));
    }

    private static Dictionary<string, string> Kept(IReadOnlyDictionary<string, string> fields, MatrixExchange exchange) =>
        fields.Where(f => !exchange.Clears.Contains(f.Key)).ToDictionary();
}

/*
 * Checks how exchanges behave around the start of the embedded store server, using a
 * WaitingStoreHttpClient wrapped round a real client. Start yields a connection with known
 * addresses, and Launch then brings the server up. One test sends before Launch and expects the
 * exchange to wait; the other makes the start fail and expects the reason as the outcome's error.
 */
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell;

public class StoreServerConnectionTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("tallora-connection-");

    public void Dispose() => _data.Delete(true);

    /// <summary>
    /// Built anew on each access, with an empty environment so that the machine's variables have no
    /// influence.
    /// </summary>
    private MerchantSettings Settings => MerchantConfiguration.Build(["--data-dir", _data.FullName], baseDirectory: _data.FullName,
        environment: new Dictionary<string, string>()).Settings;

    [Fact]
    public async Task An_exchange_sent_before_the_embedded_server_listens_waits_for_it_instead_of_failing()
    {
        var log = new AppLog(null, TextWriter.Null);
        await using var connection = StoreServerConnection.Start(Settings, log);
        using var inner = new StoreHttpClient();
        var http = new WaitingStoreHttpClient(inner, connection);
        var paths = new StorePaths(connection.Addresses);

        // The addresses are known before the server starts, so the button can send at once...
        var exchange = http.PostFormAsync(paths.SignIn, [new("name", "ayse"), new("password", "gizli")], ReplyLimit.Message);
        // Both checks must come before Launch, or they would race with the server's start.
        Assert.False(connection.Ready.IsCompleted);
        Assert.False(exchange.IsCompleted);

        // ...and the exchange goes out once the server listens.
        connection.Launch();
        // The limit turns an exchange that waits for ever into a failed test.
        var outcome = await exchange.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(outcome.Succeeded, outcome.Error);
        Assert.Null(connection.Problem);
    }

    [Fact]
    public async Task A_server_that_cannot_start_fails_every_exchange_with_its_reason()
    {
        var folder = Path.Combine(_data.FullName, StoreServerConnection.EmbeddedServerFolder);
        // A file where the server needs its folder makes the start fail.
        await File.WriteAllTextAsync(folder, "not a folder");
        var log = new AppLog(null, TextWriter.Null);
        await using var connection = StoreServerConnection.Start(Settings, log);
        using var inner = new StoreHttpClient();
        var http = new WaitingStoreHttpClient(inner, connection);

        connection.Launch();
        var outcome = await http.GetAsync(new StorePaths(connection.Addresses).LoadItems, ReplyLimit.ProductList).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.False(outcome.Succeeded);
        Assert.StartsWith("The embedded store server could not start: ", outcome.Error);
        // The exchange and the connection must give the same reason, word for word.
        Assert.Equal(outcome.Error, connection.Problem);
    }
}

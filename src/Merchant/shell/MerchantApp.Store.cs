using Microsoft.Extensions.Logging;
using Tallora.Merchant.Shell.Platform;
using Tallora.StoreServer;

namespace Tallora.Merchant.Shell;

public sealed partial class MerchantApp
{
    /// <summary>The folder, inside the app's data directory, of the embedded store server's database and outbox.</summary>
    public const string EmbeddedServerFolder = "store-server";

    // With no store server configured, the reference server is started in-process on a free loopback
    // port and takes the place of every address that is not configured.
    private static async Task<(StoreAddresses Addresses, IAsyncDisposable? Server)> ResolveStoreAsync(MerchantSettings settings, AppLog log)
    {
        var configured = settings.Store;
        if (configured.BaseAddress != null)
        {
            configured.LogMissing(log);
            return (configured, null);
        }
        var server = await StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = Path.Combine(settings.DataDirectory, EmbeddedServerFolder),
            // Its own lines would interleave with the app's log on standard error; only problems are kept.
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        var address = server.BaseAddress;
        log.Information($"No store server is configured; the embedded store server listens on {address} " +
            $"and writes its mail to {server.OutboxDirectory}.");
        var addresses = configured with
        {
            BaseAddress = address,
            CharacterServiceAddress = configured.CharacterServiceAddress ?? address,
            ProductDeletionAddress = configured.ProductDeletionAddress ?? address,
        };
        return (addresses, server);
    }
}

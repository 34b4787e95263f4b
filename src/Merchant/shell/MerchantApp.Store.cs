using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Shell;

public sealed partial class MerchantApp
{
    // With no store server configured the missing keys are named in the log.
    private static Task<(StoreAddresses Addresses, IAsyncDisposable? Server)> ResolveStoreAsync(MerchantSettings settings, AppLog log)
    {
        settings.Store.LogMissing(log);
        return Task.FromResult<(StoreAddresses, IAsyncDisposable?)>((settings.Store, null));
    }
}

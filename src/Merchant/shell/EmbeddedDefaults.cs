using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Identity;

namespace Tallora.Merchant.Shell;

/// <summary>
/// With the embedded store server, its services stand in for the outside ones that are not
/// configured: the screens read what is configured, over these defaults.
/// </summary>
public static class EmbeddedDefaults
{
    /// <summary>The configuration the screens read: <paramref name="configured"/>, over the embedded server's defaults when it runs.</summary>
    public static IConfiguration Under(IConfiguration configured, StoreServerConnection store)
    {
        if (!store.IsEmbedded || store.Addresses.BaseAddress is not { } address) return configured;
        var defaults = new Dictionary<string, string?>
        {
            // The direct registry check asks the server's stand-in of the registry service.
            [RegistrySettings.ServiceUrlKey] = new Uri(address, RegistrySettings.ServicePath).ToString(),
        };
        return new ConfigurationBuilder().AddInMemoryCollection(defaults).AddConfiguration(configured).Build();
    }
}
